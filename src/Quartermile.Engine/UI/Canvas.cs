using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>The root of an interface: draws its elements over the scene, scaled from a 1280×720 reference to the window.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The reference size the interface is laid out in.</summary>
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int sortingOrder;

    /// <summary>
    /// 0 scales with the window width, 1 with its height, between blends the two (geometrically); the canvas is never
    /// narrower than the reference width.
    /// </summary>
    public float matchWidthOrHeight = 0.5f;

    internal float ScreenWidth => Runtime.ScreenWidth;
    internal float ScreenHeight => Runtime.ScreenHeight;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            float sw = Math.Max(1f, ScreenWidth) / ReferenceWidth, sh = Math.Max(1f, ScreenHeight) / ReferenceHeight;
            float blend = MathF.Exp(MathF.Log(sw) * (1f - m) + MathF.Log(sh) * m);
            // Never narrower than the reference: a window narrower than the reference's shape shows the whole
            // width of the layout smaller instead of cutting its sides off.
            return Math.Min(blend, sw);
        }
    }

    /// <summary>The canvas rectangle in its own units (the window divided by the scale factor).</summary>
    internal Rect UnitRect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0, 0, Math.Max(1f, ScreenWidth) / s, Math.Max(1f, ScreenHeight) / s);
        }
    }

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<UISystem>().AddCanvas(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<UISystem>().Canvases.Remove(this);
}
