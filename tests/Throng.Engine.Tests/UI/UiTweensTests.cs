/*
 * Runs two fades of different lengths on one object and checks that each is tracked by its own
 * component, ends on its target value and, for text, changes alpha alone.
 */
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class UiTweensTests
{
    [Fact]
    public void GroupAndTextFades_TargetTheirComponents_AndKeepTheColour()
    {
        var f = new UiFixture();
        var group = f.Canvas.SceneObject.AddComponent<AlphaGroup>();
        group.alpha = 0f;
        var text = f.Canvas.SceneObject.AddComponent<UiText>();
        text.color = new Color(1, 0.5f, 0, 1);
        bool faded = false;
        group.FadeTo(1f, 0.25f);
        text.FadeTo(0f, 0.5f).OnComplete(() => faded = true);
        f.Runtime.AdvanceSeconds(0.25f);
        Assert.Equal(1f, group.alpha);
        Assert.True(TweenWorld.Of(f.Runtime).IsTweening(text));
        Assert.False(TweenWorld.Of(f.Runtime).IsTweening(group));
        // Brings the total to 0.55 seconds, safely past the text's 0.5, so the completion callback
        // must have run.
        f.Runtime.AdvanceSeconds(0.3f);
        Assert.True(faded);
        Assert.Equal(new Color(1, 0.5f, 0, 0), text.color);
    }
}
