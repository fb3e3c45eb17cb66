using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace UI.Characters;

/// <summary>The number of living fighters over a crowd; a crowd at 0 shows none.</summary>
public class CharacterCounter : Component
{
    // Counts are shown every frame; their texts are made once so a running fight allocates none.
    private static readonly string[] Numbers = MakeNumbers(1024);

    private PlayerHandler? _player;
    private UiText? _text;
    private Vector3 _origScale;

    protected override void OnCreate()
    {
        _player = SceneObject.Parent?.Parent?.GetComponent<PlayerHandler>();
        _text = GetComponentInChildren<UiText>(includeInactive: true);
        _origScale = Placement.LocalScale;
    }

    protected override void OnUpdate() => SetCount(_player?.PlayerCount ?? 0);

    private void SetCount(int i)
    {
        if (i == 0)
        {
            Placement.LocalScale = Vector3.Zero;
            return;
        }
        if (Placement.LocalScale != _origScale) Placement.LocalScale = _origScale;
        if (_text is not null) _text.text = (uint)i < (uint)Numbers.Length ? Numbers[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
