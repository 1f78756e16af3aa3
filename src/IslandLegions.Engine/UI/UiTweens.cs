namespace IslandLegions.Engine.UI;

/// <summary>
/// Tweens of UI values. Each targets the component it changes, so hiding or destroying the element
/// stops it, and <see cref="Tweens.Kill"/> on the component finds it.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tween TweenFade(this CanvasGroup group, float to, float seconds) =>
        Tweens.To(() => group.alpha, v => group.alpha = v, to, seconds).SetTarget(group);

    public static Tween TweenColor(this Graphic graphic, Color to, float seconds) =>
        Tweens.ColorTo(() => graphic.color, c => graphic.color = c, to, seconds).SetTarget(graphic);

    /// <summary>Fades a graphic's alpha and keeps its colour.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float seconds) =>
        Tweens.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), to, seconds).SetTarget(graphic);

    public static Tween TweenFill(this Image image, float to, float seconds) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, to, seconds).SetTarget(image);
}
