using SQLite;

namespace Quartermile.Data;

/// <summary>A sample record of the schema; nothing reads or writes it.</summary>
public class Person
{
    [PrimaryKey, AutoIncrement]
    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Surname { get; set; }
    public int Age { get; set; }

    // The double space before "Surname" is part of the stored debug form.
    public override string ToString() => FormattableString.Invariant($"[Person: Id={Id}, Name={Name},  Surname={Surname}, Age={Age}]");
}
