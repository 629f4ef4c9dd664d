using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>Places an interface element inside its parent's rectangle: anchors (fractions of the parent), a pivot, an offset and a size, in canvas units (y up).</summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, fractions of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point the element is positioned and sized about, fractions of its own rectangle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the distance between the anchors, canvas units (the size itself when the anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle relative to its pivot, canvas units.</summary>
    public Rect rect
    {
        get
        {
            var r = CanvasRect();
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot;
        this.anchoredPosition = anchoredPosition; this.sizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches over the whole parent with the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The rectangle in canvas units, origin at the canvas's lower-left corner.</summary>
    public Rect CanvasRect()
    {
        var parent = ParentRect(out _);
        return Place(parent);
    }

    /// <summary>The rectangle in window pixels, origin at the top left.</summary>
    public Rect ScreenRect()
    {
        var parentRect = ParentRect(out var canvas);
        var r = Place(parentRect);
        if (canvas is null) return r;
        float s = canvas.scaleFactor;
        float screenH = canvas.ScreenHeight;
        return new Rect(r.x * s, screenH - (r.y + r.height) * s, r.width * s, r.height * s);
    }

    internal Rect Place(Rect parent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    private Rect ParentRect(out Canvas? canvas)
    {
        canvas = null;
        // The canvas's own rectangle is the whole (scaled) screen.
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            return own.UnitRect;
        }
        var p = transform.parent;
        while (p is not null)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null) { canvas = c; return c.UnitRect; }
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                var parentRect = rt.ParentRect(out canvas);
                return rt.Place(parentRect);
            }
            p = p.parent;
        }
        var rs = EngineRuntime.Current;
        return new Rect(0, 0, rs?.ScreenWidth ?? Canvas.ReferenceWidth, rs?.ScreenHeight ?? Canvas.ReferenceHeight);
    }
}
