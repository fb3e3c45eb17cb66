/*
 * Checks that event hubs hand their arguments to listeners in the order of registration, and that
 * a crowd's CharacterEvents keeps its listeners to itself. LevelEvents is reached statically,
 * while CharacterEvents is a component, so copying a crowd gives a second hub.
 */
using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Events;

public sealed class EventHubTests : GameTest
{
    [Fact]
    public void LevelEvents_PassTheirArgumentToEachListenerInOrder()
    {
        var seen = new List<string>();
        LevelEvents.OnShowTapPointAction += p => seen.Add($"a {p.X}");
        LevelEvents.OnShowTapPointAction += p => seen.Add($"b {p.Z}");
        LevelEvents.OnLevelWonAction += () => seen.Add("won");

        LevelEvents.OnShowTapPoint(new Vector3(1, 0, 5));
        LevelEvents.OnLevelWon();

        Assert.Equal(["a 1", "b 5", "won"], seen);
    }

    [Fact]
    public void CharacterEvents_BelongToTheirCrowd_AndCopiesStartWithoutListeners()
    {
        var crowd = new SceneObject("Crowd");
        var hub = crowd.AddComponent<CharacterEvents>();
        int gained = 0, deaths = 0;
        hub.OnBattleWinAction += n => gained += n;
        hub.OnCharacterDeathAction += () => deaths++;

        // The copy is made after the listeners were added, so inherited listeners would show:
        // gained would be 11 and deaths 2 instead of 4 and 1.
        var copy = Runtime.Instantiate(crowd).GetComponent<CharacterEvents>()!;
        copy.OnBattleWin(7);
        copy.OnCharacterDeath();
        hub.OnBattleWin(4);
        hub.OnCharacterDeath();

        Assert.Equal((4, 1), (gained, deaths));
    }
}
