using Characters.Handler;
using Throng.Engine.Core;

namespace Characters.Base;

public partial class Character
{
    /// <summary>Picks a target in the opposing crowd and runs to where it stands now.</summary>
    public void Attack(PlayerSpawner? enemySpawner)
    {
        if (Type == CharacterType.Enemy)
        {
            // Every enemy of a crowd goes for the same fighter: the first live one of the player's crowd.
            if (enemySpawner is null || enemySpawner.IsDestroyed) return;
            _enemies = enemySpawner.ActivePlayers;
            var first = _enemies.First;
            if (first is null) return;
            target = first;
        }
        else
        {
            var nearest = GetNearestEnemy(enemySpawner);
            if (nearest is null) return;
            target = nearest;
        }
        SetNavmeshPos(target.Placement.Position);
    }

    private Character? GetNearestEnemy(PlayerSpawner? enemySpawner)
    {
        if (enemySpawner is null || enemySpawner.IsDestroyed || enemySpawner.SceneObject.IsDestroyed) return null;
        _enemies = enemySpawner.ActivePlayers;
        // Squared distances order the same; on equal distances the earlier fighter in the list keeps it.
        return enemySpawner.NearestStanding(Placement.Position);
    }

    private Character? GetFurthestEnemy(PlayerSpawner? enemySpawner)
    {
        if (enemySpawner is null || enemySpawner.IsDestroyed || enemySpawner.SceneObject.IsDestroyed) return null;
        _enemies = enemySpawner.ActivePlayers;
        var own = Placement.Position;
        Character? best = null;
        float bestDistance = 0f;
        foreach (var candidate in _enemies)
        {
            float d = System.Numerics.Vector3.Distance(own, candidate.Placement.Position);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>
    /// Death: the crowd hears of it, a splash is left if asked, and the fighter goes back to its pool.
    /// A fighter already back in its pool is not alive, so a late second hit does nothing.
    /// </summary>
    public void OnHit(bool showSplashEffect)
    {
        if (InPool) return;
        IsDead = true;
        if (_events is not null && !_events.IsDestroyed) _events.OnCharacterDeath();
        if (showSplashEffect) PlaySplashEffect();
        else DestroyGO();
    }

    public void PlaySplashEffect()
    {
        if (splashParticleSystem is not null && _splashParent is not null && !_splashParent.SceneObject.IsDestroyed && SceneObject.ChildCount > 0)
        {
            var at = SceneObject.GetChild(0).Placement.Position + splashParticleOffset;
            var pool = SplashPool.Of(_splashParent.SceneObject);
            pool.Play(splashParticleSystem, at);
            if (deathPopParticleSystem is not null) pool.Play(deathPopParticleSystem, at);
        }
        DestroyGO();
    }

    private void DestroyGO()
    {
        if (_pool is null) return;
        _pool.Release(this);
    }
}
