using System.Text;
using Quartermile.Engine.Storage;

namespace Quartermile.Shell;

/// <summary>A plain text-file utility over "MyTest.txt" in the persistent data folder.</summary>
public class Filer
{
    /// <summary>The file written and read.</summary>
    public string path = Application.persistentDataPath + "/MyTest.txt";

    /// <summary>Everything <see cref="FileReader"/> has read so far; never cleared.</summary>
    public string abc = "";

    /// <summary>Creates or overwrites the file with <paramref name="array"/> and a line end.</summary>
    public void Main(string array)
    {
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        writer.WriteLine(array);
    }

    /// <summary>Appends every line of the file, each followed by "\n", to <see cref="abc"/> and returns it.</summary>
    /// <exception cref="IOException">The file cannot be read; nothing is appended.</exception>
    public string FileReader()
    {
        var read = new StringBuilder(abc);
        using (var reader = new StreamReader(path, Encoding.UTF8))
        {
            while (reader.ReadLine() is { } line) read.Append(line).Append('\n');
        }
        abc = read.ToString();
        return abc;
    }
}
