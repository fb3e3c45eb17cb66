/*
 * Plants exceptions in chosen steps of a frame and checks that the renderer comes out of each with
 * no helper thread still posing, with later drawing in its place, and able to draw the same crowd
 * in the next frame. The Probe callback throws at the planned steps. MarkLayer then draws a red
 * square over the scene, and its place in the screenshot shows whether the graphics state was
 * restored.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Engine.Core;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Tests.Rendering;

[Collection("Window")]
public sealed class RenderingFailureTests(VirtualScreen screen)
{
    // A square the screens would draw over the scene, in window pixels.
    private const int Mark = 40;

    [WindowFact]
    public void FailedFrame_LeavesNoHelperPosing_AndTheGraphicsStateRestored()
    {
        using var data = new TempFolder();
        using var window = RenderingWindow.Open(screen);
        var rt = new Runtime(1);
        using var current = rt.MakeCurrent();
        RenderingScene.Camera(rt, distance: 12f);
        // Near enough and enough of them that the helpers share the posing.
        RenderingScene.Fighters(2000);
        int testThread = Environment.CurrentManagedThreadId;
        // Not reset between plans, so the first failed frame already has to show a helper posing.
        bool helped = false;
        var over = new MarkLayer();
        window.Frame(rt);
        int inView = window.Scene.LastFrame.FiguresDrawn;
        FrameStep[][] plans = [[FrameStep.PosingBegun], [FrameStep.Drawing, FrameStep.Posing], [FrameStep.Posing], [FrameStep.Drawing]];
        foreach (var plan in plans)
        {
            string what = string.Join(" and ", plan);
            window.Scene.Probe = step =>
            {
                // Noted before the throw, so a helper counts even when its own step is the one
                // that fails.
                if (step == FrameStep.Posing && Environment.CurrentManagedThreadId != testThread) helped = true;
                if (Array.IndexOf(plan, step) >= 0) throw new InvalidOperationException($"planted at {step}");
            };
            string shot = data.File($"failed-{what.Replace(' ', '-')}.png");
            window.FrameWith(rt, over, shot);
            // The probe has to go before the next plain frame, or that one would fail as well.
            window.Scene.Probe = null;
            Assert.True(helped, "the figures were posed on the test's thread alone");
            Assert.False(window.Scene.PosingUnderway, $"failed at {what}: helpers still posing");
            AssertMarkShows(shot, what);
            // The next frame draws the crowd again.
            window.Frame(rt);
            Assert.Equal(inView, window.Scene.LastFrame.FiguresDrawn);
        }
    }

    private static void AssertMarkShows(string png, string what)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, $"failed at {what}: no screenshot");
            // The square covers pixels 20 to 59 both ways, so (40, 40) lies well inside it; a
            // drawing shifted by 21 pixels or more would miss that point.
            var c = Raylib.GetImageColor(image, Mark, Mark);
            Assert.True(c.R > 200 && c.G < 60 && c.B < 60, $"failed at {what}: what is drawn after the scene is not in its place ({c.R},{c.G},{c.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed class MarkLayer : IWindowLayer
    {
        public void Draw(Runtime runtime, int width, int height) =>
            Raylib.DrawRectangle(Mark / 2, Mark / 2, Mark, Mark, new Raylib_cs.Color(255, 0, 0, 255));
    }
}
