using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;

namespace Quartermile.Shell;

/// <summary>Picks a quality level from the device's memory by its own, higher thresholds; no note, no scene change.</summary>
public sealed class QualityOptimization : Script
{
    /// <summary>Quality level names, filled at start; nothing reads them.</summary>
    public string[] names = [];

    /// <inheritdoc />
    protected override void Start()
    {
        names = QualitySettings.names;
        int m = SystemInfo.systemMemorySize;
        // 2000–2001 and 3900–4000 leave the level unchanged.
        if (m < 2000) QualitySettings.SetQualityLevel(0, true);
        else if (m >= 2002 && m <= 3899) QualitySettings.SetQualityLevel(2, true);
        else if (m >= 4001) QualitySettings.SetQualityLevel(4, true);
    }
}
