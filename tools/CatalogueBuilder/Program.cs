/*
 * Builds an SQLite database from scripts, working in a partial file beside the output that
 * replaces it at the end. Each script runs in its own transaction. The exit code is 0 on success,
 * 1 on failure and 2 on wrong usage.
 */
using SQLite;
using SQLitePCL;

// Usage: CatalogueBuilder OUTPUT.db SCRIPT.sql [SCRIPT.sql ...]
// Runs the scripts in order into a fresh database and moves it into place only when every statement ran.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: CatalogueBuilder OUTPUT.db SCRIPT.sql [SCRIPT.sql ...]");
    return 2;
}

string output = Path.GetFullPath(args[0]);
string partial = output + ".partial";
try
{
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    File.Delete(partial);
    using (var db = new SQLiteConnection(partial, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
    {
        db.ExecuteScalar<string>("pragma journal_mode = delete");
        foreach (string script in args.Skip(1))
        {
            string sql = File.ReadAllText(script);
            // Runs the whole script in one call. The line break before commit keeps a trailing
            // line comment from swallowing it.
            int rc = raw.sqlite3_exec(db.Handle, "begin;\n" + sql + "\ncommit;", null, null, out string? error);
            if (rc != raw.SQLITE_OK)
            {
                Console.Error.WriteLine($"{script}: error: {error ?? raw.sqlite3_errstr(rc).utf8_to_string()}");
                return 1;
            }
        }
        // SQLite refuses to vacuum inside a transaction, so this waits until the last commit.
        db.Execute("vacuum");
    }
    File.Move(partial, output, overwrite: true);
    Console.WriteLine($"CatalogueBuilder: {output}");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLiteException)
{
    Console.Error.WriteLine($"CatalogueBuilder: error: {e.Message}");
    try { File.Delete(partial); } catch (IOException) { }
    return 1;
}
