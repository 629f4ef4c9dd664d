using SQLite;

namespace Quartermile.Data;

/// <summary>The body colour of one car, as RRGGBB text (see <see cref="PaintText"/>).</summary>
public class CarPaint
{
    [PrimaryKey]
    public int carpaint_id { get; set; }
    public int car_id { get; set; }
    public string? car_paint { get; set; }

    public override string ToString() => FormattableString.Invariant($"[CarPaint: carpaint_id={carpaint_id}, car_id={car_id}, car_paint={car_paint}]");
}
