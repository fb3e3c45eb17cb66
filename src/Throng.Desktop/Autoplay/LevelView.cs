using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Items;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Navigation;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// The level as the bot sees it at one moment: the player's crowd, the enemy groups still standing,
/// the hazards, the buttons and bombs, and the walkable surface.
/// </summary>
internal sealed class LevelView
{
    public CrowdSight? Player { get; private set; }

    public List<CrowdSight> Enemies { get; } = new();

    public List<ItemButton> Buttons { get; } = new();

    public List<ItemExplosive> Bombs { get; } = new();

    /// <summary>The ground's height (the player crowd's own).</summary>
    public float GroundY { get; private set; }

    public NavSurface Surface { get; private set; } = NavSurface.Empty;

    public int SurfaceVersion { get; private set; }

    public static LevelView Read(Runtime runtime)
    {
        var view = new LevelView();
        foreach (var handler in runtime.FindAll<PlayerHandler>())
        {
            var combat = handler.GetComponent<Combat>();
            var sight = CrowdSight.Read(handler);
            if (sight is null || combat is null) continue;
            if (combat.type == CharacterType.Player && handler.GetComponent<TouchHandler>() is not null)
            {
                view.Player = sight;
                view.GroundY = handler.Placement.Position.Y;
            }
            else if (combat.type == CharacterType.Enemy) view.Enemies.Add(sight);
        }
        foreach (var b in runtime.FindAll<ItemButton>())
            if (!b.IsTriggered) view.Buttons.Add(b);
        foreach (var b in runtime.FindAll<ItemExplosive>())
            if (!b.IsTriggered) view.Bombs.Add(b);
        var nav = NavigationWorld.Of(runtime);
        view.Surface = nav.Surface;
        view.SurfaceVersion = nav.SurfaceVersion;
        return view;
    }

    /// <summary>The live hazards of the level.</summary>
    public static List<Obstacle> Hazards(Runtime runtime) => runtime.FindAll<Obstacle>();

    /// <summary>The bomb a button sets off, if it is wired to one that has not gone off.</summary>
    public static ItemExplosive? BombOf(ItemButton button)
    {
        foreach (var call in button.onActivate.calls)
            if (call.target?.GetComponent<ItemExplosive>() is { IsTriggered: false } bomb) return bomb;
        return null;
    }

    /// <summary>Where a bomb's blast is centred.</summary>
    public static Vector2 BlastCenter(ItemExplosive bomb) =>
        CrowdSight.Flat(bomb.model is { IsDestroyed: false } m ? m.Placement.Position : bomb.Placement.Position);
}
