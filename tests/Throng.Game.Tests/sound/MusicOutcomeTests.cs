/*
 * Follows the mixer's current music through one level: the usual track first, the won or lost
 * track after the outcome, and the usual one again when the next scene loads.
 */
using Events;
using Sounds;
using Throng.Engine.Audio;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Sound;

public sealed class MusicOutcomeTests : GameTest
{
    [Theory]
    [InlineData(true, SoundNames.MusicWon)]
    [InlineData(false, SoundNames.MusicLost)]
    public void TheMusic_TellsTheOutcome_UntilTheNextLevelLoads(bool won, string after)
    {
        new SceneObject("Audio").AddComponent<GameAudio>();
        var mixer = AudioMixer.Of(Runtime);
        Runtime.AdvanceFrames(1);
        Assert.Equal(SoundNames.Music, mixer.Music?.Name);
        ProgressionEvents.SetProgress(Progress.Started);

        if (won) LevelEvents.OnLevelWon();
        else LevelEvents.OnLevelLose();
        Runtime.AdvanceSeconds(1f);
        Assert.Equal(after, mixer.Music?.Name);

        // No frame runs before the next check, so the music must change within the event itself.
        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        Assert.Equal(SoundNames.Music, mixer.Music?.Name);
    }
}
