/*
 * Checks how kill zones pair two fighters for a shared death, how attack zones raise the in-reach
 * flag, and how the detection ring is sized, moved and faded. The zone tests mostly call
 * OnTriggerEnter by hand with an opponent's body collider, on crowds standing 40 units apart, so
 * each test chooses its own contacts. A pairing schedules a hit 0.2 s ahead, and the tests advance
 * past that moment or step in before it. Several of them send a fighter through its pool and back,
 * because zones, flags and pending hits outlive a single life.
 */
using System.Numerics;
using Characters;
using Characters.Base;
using Characters.Battle;
using Characters.Handler;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Battle;

/// <summary>The kill and attack zones and the detection ring, their trigger steps called as the physics world calls them.</summary>
public sealed class HitZoneTests : CrowdTest
{
    private (PlayerHandler Player, PlayerHandler Enemy) Crowds(int players, int enemies)
    {
        Ground();
        // Far apart, so that nothing touches unless a test says so.
        var player = Crowd("Player", CharacterType.Player, players, new Vector3(-20, 0, 0), spacing: 2f);
        var enemy = Crowd("Enemy", CharacterType.Enemy, enemies, new Vector3(20, 0, 0), spacing: 2f);
        Runtime.AdvanceFrames(1);
        return (player, enemy);
    }

    private static KillZone Zone(Character c) => c.SceneObject.GetComponentInChildren<KillZone>()!;

    /// <summary>
    /// The collider beside the animation component is the one handed to the zones as the touching
    /// body.
    /// </summary>
    private static Collider Body(Character c) => c.Animation!.GetComponent<Collider>()!;

    [Fact]
    public void APlayerZoneTouchingAnEnemy_PairsThem_AndBothDieTogether()
    {
        var (player, enemy) = Crowds(2, 2);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];

        // One call on the player's zone has to set both targets and both Punch triggers; the
        // enemy's zone is not called at all.
        Zone(p).OnTriggerEnter(Body(e));
        Assert.Same(Zone(e), Zone(p).target);
        Assert.Same(Zone(p), Zone(e).target);
        Assert.True(p.Animation!.Animator!.IsTriggerSet("Punch"));
        Assert.True(e.Animation!.Animator!.IsTriggerSet("Punch"));

        // The hit is due 0.2 s, or 12 frames, after the touch. Ten frames in, both must still
        // live; two more reach the moment, and both must be dead.
        Runtime.AdvanceSeconds(0.2f - 2f / 60f);
        Assert.False(p.IsDead || e.IsDead);
        Runtime.AdvanceFrames(2);
        Assert.True(p.IsDead && e.IsDead);
        Assert.Equal((1, 1), (player.Spawner.ActivePlayers.Count, enemy.Spawner.ActivePlayers.Count));
    }

    /// <summary>
    /// Each case is a contact that must be refused: an enemy's zone touching a player, a player's
    /// zone touching its own side, and a player's zone touching a dead enemy.
    /// </summary>
    [Theory]
    [InlineData("enemy zone")]
    [InlineData("own side")]
    [InlineData("dead enemy")]
    public void NoExchange_StartsFrom(string what)
    {
        var (player, enemy) = Crowds(2, 2);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];
        switch (what)
        {
            case "enemy zone": Zone(e).OnTriggerEnter(Body(p)); break;
            case "own side": Zone(p).OnTriggerEnter(Body(player.Spawner.Players[1])); break;
            default:
                // The flag alone is set and the body stays where it is, so the refusal has to come
                // from IsDead and not from a missing collider.
                e.IsDead = true;
                Zone(p).OnTriggerEnter(Body(e));
                break;
        }
        Assert.Null(Zone(p).target);
        Assert.Null(Zone(e).target);
        // Well past the 0.2 s hit delay, so a hit scheduled in spite of the empty targets would
        // have landed.
        Runtime.AdvanceSeconds(0.5f);
        Assert.False(p.IsDead);
    }

    [Fact]
    public void TwoPlayersOnOneEnemy_OnlyTheFirstPairs_TheSecondPunchesTheAir()
    {
        var (player, enemy) = Crowds(2, 1);
        var (first, second) = (player.Spawner!.Players[0], player.Spawner.Players[1]);
        var e = enemy.Spawner!.Players[0];

        // The order of these calls decides the result: the first zone claims the enemy, and the
        // second finds it taken. The second fighter still gets its Punch trigger but has no
        // target, so no hit is scheduled for it.
        Zone(first).OnTriggerEnter(Body(e));
        Zone(second).OnTriggerEnter(Body(e));
        Assert.Null(Zone(second).target);
        Assert.True(second.Animation!.Animator!.IsTriggerSet("Punch"));

        Runtime.AdvanceSeconds(0.3f);
        Assert.True(first.IsDead && e.IsDead);
        Assert.False(second.IsDead);
    }

    /// <summary>
    /// A zone keeps its target after the hit, and that target blocks new pairings for as long as
    /// its fighter is alive. A pooled opponent that comes back alive therefore blocks again, until
    /// it dies once more.
    /// </summary>
    [Fact]
    public void AReusedFighter_PairsAgainOnlyOnceItsOldOpponentIsGone()
    {
        var (player, enemy) = Crowds(1, 3);
        var p = player.Spawner!.Players[0];
        var old = enemy.Spawner!.Players[0];
        Zone(p).OnTriggerEnter(Body(old));
        Runtime.AdvanceSeconds(0.3f);
        Assert.True(p.IsDead && old.IsDead);

        // Both come back out of their pools; the old pairing stays with the zones.
        Assert.Same(p, player.Spawner.AddCharacters(1).First);
        // Three is enough to bring the old opponent back out of the pool, which the next line
        // confirms.
        enemy.Spawner.AddCharacters(3);
        Assert.True(old.SceneObject.ActiveSelf);
        var fresh = enemy.Spawner.Players[0];
        // The touch is ignored because the old opponent lives again, so the target stays as it
        // was.
        Zone(p).OnTriggerEnter(Body(fresh));
        Assert.Same(Zone(old), Zone(p).target);

        // With the old opponent dead, the same touch that was refused above now pairs.
        old.OnHit(false);
        Zone(p).OnTriggerEnter(Body(fresh));
        Assert.Same(Zone(fresh), Zone(p).target);
    }

    /// <summary>
    /// The pending hit belongs to the life in which it was scheduled. The touch sets it 12 frames
    /// ahead; the enemy dies at once and is handed out again after three. When the hit falls due
    /// the enemy is alive, so testing IsDead alone would not stop it. The partner still dies on
    /// time, and no error is logged.
    /// </summary>
    [Fact]
    public void AHitDueAfterItsFighterWasTakenBack_NeitherKillsNorRaisesTheRefusal()
    {
        var (player, enemy) = Crowds(1, 1);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];
        Zone(p).OnTriggerEnter(Body(e));
        e.OnHit(true);                   // an obstacle gets there first
        Runtime.AdvanceFrames(3);
        enemy.Spawner.AddCharacters(1);  // and the fighter is handed out again before the hit is due
        Assert.False(e.IsDead);
        Runtime.AdvanceSeconds(0.3f);

        Assert.True(p.IsDead);
        Assert.False(e.IsDead);
        Assert.True(e.SceneObject.ActiveSelf);
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void AnAttackZone_RaisesTheFlagForOpponentsOnly()
    {
        var (player, enemy) = Crowds(2, 1);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];
        var pReach = p.SceneObject.GetComponentInChildren<AttackZone>()!;
        var eReach = e.SceneObject.GetComponentInChildren<AttackZone>()!;
        Assert.Equal(AttackZoneLayer, pReach.SceneObject.Layer);

        // Its own side comes first, while the flag is still down, so a wrongly raised flag cannot
        // be mistaken for the one the opponent raises next.
        pReach.OnTriggerEnter(Body(player.Spawner.Players[1]));
        Assert.False(p.InAttackZone);
        pReach.OnTriggerEnter(Body(e));
        eReach.OnTriggerEnter(Body(p));
        Assert.True(p.InAttackZone && e.InAttackZone);

        // A movement order in reach punches instead of running.
        p.Animation!.Animator!.ResetTrigger("Punch");
        p.SetNavmeshPos(new Vector3(-20, 0, 3));
        Assert.True(p.Animation.Animator.IsTriggerSet("Punch"));
        Assert.False(p.Animation.Animator.IsTriggerSet("Run"));
    }

    /// <summary>
    /// The reach's collider is off while the flag is up and comes back on when the flag is lowered.
    /// Switching it on again lets an opponent who never left count as a new contact. The four
    /// frames used here stay well inside the 0.2 s a kill-zone hit would take.
    /// </summary>
    [Fact]
    public void AReachThatRaisedTheFlag_StandsDownUntilTheFlagIsLowered_ThenTakesInWhoIsThere()
    {
        var (player, enemy) = Crowds(1, 1);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];
        var reach = p.SceneObject.GetComponentInChildren<AttackZone>()!.GetComponent<Collider>()!;

        e.Placement.Position = p.Placement.Position;
        Runtime.AdvanceFrames(2);
        Assert.True(p.InAttackZone);
        Assert.False(reach.Enabled);

        // Lowered with the opponent still in reach (as the end of a fight lowers it): raised again at the next step.
        p.InAttackZone = false;
        // No frame is run in between: setting the flag must itself switch the collider on.
        Assert.True(reach.Enabled);
        Runtime.AdvanceFrames(2);
        Assert.True(p.InAttackZone);
    }

    [Fact]
    public void AFighterBackFromItsPool_StartsOutOfReach_AndRunsOnItsOrders()
    {
        var (player, enemy) = Crowds(1, 1);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];
        var zone = p.SceneObject.GetComponentInChildren<AttackZone>()!;
        zone.OnTriggerEnter(Body(e));
        // The fighter dies with its flag raised, the state that must not follow it into the next
        // life. A flag left up would turn each later movement order into a punch on the spot.
        p.OnHit(false);
        Runtime.AdvanceFrames(3);

        Assert.Same(p, player.Spawner.AddCharacters(1).First);
        Runtime.AdvanceFrames(1);
        Assert.False(p.InAttackZone);
        Assert.True(zone.GetComponent<Collider>()!.IsActiveAndEnabled);
        p.Animation!.Animator!.ResetTrigger("Punch");
        // The target is taken from where the fighter stands now, three units ahead, so this is a
        // real order to move.
        p.SetNavmeshPos(p.Placement.Position + new Vector3(0, 0, 3));
        Assert.False(p.Animation.Animator.IsTriggerSet("Punch"));
    }

    /// <summary>
    /// The cases sit on both sides of each step: 1 and 2, 7 and 8, 19 and 20. A crowd of 7 still
    /// gets 2.5, and one more fighter makes it 3.75. An empty crowd keeps the smallest size, and
    /// the height stays 0.5 throughout.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2.5f)]
    [InlineData(7, 2.5f)]
    [InlineData(8, 3.75f)]
    [InlineData(19, 3.75f)]
    [InlineData(20, 5f)]
    public void TheRing_IsSizedByTheCrowdsRings(int count, float scale)
    {
        var (player, _) = Crowds(1, 1);
        var detector = player.GetComponentInChildren<PlayerDetector>()!;
        detector.SetScale(count);
        Assert.Equal(new Vector3(scale, 0.5f, scale), detector.Placement.LocalScale);
    }

    [Fact]
    public void ALostCrowdsRing_StopsAtOnce_ThenGrowsAndFades()
    {
        var (player, _) = Crowds(3, 1);
        var detector = player.GetComponentInChildren<PlayerDetector>()!;
        // The visible ring is the detector's first child. Growth and fade are read there, while
        // the collider belongs to the detector itself.
        var ring = detector.SceneObject.GetChild(0);
        float alpha = ring.GetComponent<Renderer>()!.Color.A;

        foreach (var c in player.Spawner!.Players.ToList()) c.OnHit(false);
        Runtime.AdvanceFrames(1);
        // Detection must end within one frame, long before the fade is over, so that an emptied
        // crowd cannot start a fight.
        Assert.False(detector.Collider!.Enabled);
        Runtime.AdvanceSeconds(0.5f);
        // Halfway through, the ring must lie strictly between its start and its end. The wide
        // ranges accept any smooth curve but reject a jump.
        Assert.InRange(ring.Placement.LocalScale.X, 1.1f, 1.9f);
        Assert.InRange(ring.GetComponent<Renderer>()!.Color.A, alpha * 0.05f, alpha * 0.9f);
        Runtime.AdvanceSeconds(0.6f);
        // After about 1.1 s in total the comparison is exact: the animation has to land on scale 2
        // and alpha 0, not merely come close.
        Assert.Equal(new Vector3(2f), ring.Placement.LocalScale);
        Assert.Equal(0f, ring.GetComponent<Renderer>()!.Color.A);
    }

    [Fact]
    public void TheRingFollowsTheFirstLivingFighter_AtItsSpeed()
    {
        var (player, _) = Crowds(3, 1);
        var follower = player.GetComponentInChildren<PlayerDetector>()!.SceneObject.Parent!;
        var first = player.Spawner!.Players[0];
        // The death takes the first fighter out of Players, so index 0 now gives the next one
        // living.
        first.OnHit(false);
        var next = player.Spawner.Players[0];
        // With its agent off, navigation cannot move the fighter away from where the test puts it.
        next.Agent!.Enabled = false;
        next.Placement.Position = follower.Placement.Position + new Vector3(10, 0, 0);

        var start = follower.Placement.Position;
        Runtime.AdvanceFrames(30);
        // 30 frames are 0.5 s, and about 5 units in that time is a speed of 10 units per second.
        // The 60 frames after this could cover 10 more, but 5 are left, so the exact match below
        // also shows that the follower does not overshoot.
        Assert.InRange(Vector3.Distance(start, follower.Placement.Position), 4.9f, 5.1f);
        Runtime.AdvanceFrames(60);
        Assert.Equal(next.Placement.Position, follower.Placement.Position);
    }
}
