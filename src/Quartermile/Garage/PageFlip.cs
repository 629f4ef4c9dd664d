using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>Switches the garage between its two pages, the showroom and the garage.</summary>
public sealed class PageFlip : Script
{
    /// <summary>The showroom page.</summary>
    public GameObject? front;
    /// <summary>The garage page (upgrades and paint).</summary>
    public GameObject? back;
    /// <summary>Panels that close with the garage page (the shops).</summary>
    public GameObject[] panels = [];

    /// <summary>Opens the garage page.</summary>
    public void ShowBack()
    {
        front?.SetActive(false);
        back?.SetActive(true);
    }

    /// <summary>Back to the showroom page, closing any open shop.</summary>
    public void ShowFront()
    {
        foreach (var p in panels) p?.SetActive(false);
        back?.SetActive(false);
        front?.SetActive(true);
    }
}
