using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.UI;

/// <summary>Tweens of UI values: an alpha group's alpha, a graphic's colour or alpha, a rectangle's position and size.</summary>
public static class UiTweens
{
    /// <summary>The group's alpha to <paramref name="alpha"/>; the tween's target is the group.</summary>
    public static Tweener<float> FadeTo(this AlphaGroup group, float alpha, float duration) =>
        WorldOf(group).To(() => group.alpha, a => group.Alpha = a, alpha, duration, group);

    /// <summary>The colour's alpha alone (the other channels stay free); the tween's target is the graphic.</summary>
    public static Tweener<float> FadeTo(this UiGraphic graphic, float alpha, float duration) =>
        WorldOf(graphic).To(() => graphic.color.A, a => graphic.color = graphic.color.WithAlpha(a), alpha, duration, graphic);

    public static Tweener<Color> ColorTo(this UiGraphic graphic, Color color, float duration) =>
        WorldOf(graphic).To(() => graphic.color, c => graphic.color = c, color, duration, graphic);

    public static Tweener<System.Numerics.Vector2> AnchorMoveTo(this UiRect rect, System.Numerics.Vector2 anchoredPosition, float duration) =>
        WorldOf(rect).To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, anchoredPosition, duration, rect);

    public static Tweener<System.Numerics.Vector2> SizeTo(this UiRect rect, System.Numerics.Vector2 size, float duration) =>
        WorldOf(rect).To(() => rect.size, v => rect.size = v, size, duration, rect);

    private static TweenWorld WorldOf(Component c) => TweenWorld.Of(c.Runtime);
}
