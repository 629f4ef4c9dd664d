using System.Text;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Shell;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>A test panel that saves a typed text to "myfile.txt" in the persistent data folder and loads it back.</summary>
public class scorefile : Script
{
    /// <summary>Status shown on the panel.</summary>
    public string message = "";

    /// <summary>The text to save.</summary>
    public string loadMessage = "";

    /// <summary>The content last loaded.</summary>
    public string data = "";

    /// <summary>The saved file, set at start.</summary>
    public FileInfo? f;

    /// <summary>Base name (no extension) of the file <see cref="Load"/> reads.</summary>
    public string myfile = "";

    protected override void Start()
    {
        f = new FileInfo(Application.persistentDataPath + "/myfile.txt");
        Debug.Log("application .Persistant data path" + Application.persistentDataPath);
        Screen.SetResolution(800, 600, true);
    }

    /// <summary>Replaces the file with <paramref name="valu"/> and a line end.</summary>
    public void Save(string valu)
    {
        FileInfo file = RequireFile();
        if (file.Exists) file.Delete();
        using (var writer = new StreamWriter(file.FullName, append: false, new UTF8Encoding(false)))
            writer.WriteLine(valu);
        file.Refresh();
    }

    /// <summary>Reads the file named by <see cref="myfile"/> into <see cref="data"/>; a file that cannot be read leaves it unchanged.</summary>
    public void Load()
    {
        string path = Application.persistentDataPath + "/" + myfile + ".txt";
        try
        {
            data = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"scorefile: cannot read {path}: {e.Message}");
        }
    }

    /// <summary>Sets the status for a save: "Saving" over an existing file, "Creating File" otherwise.</summary>
    internal void SetSaveMessage() => message = RequireFile().Exists ? "Saving" : "Creating File";

    /// <summary>The "Load" button: loads when the saved file exists, else says so.</summary>
    internal void LoadPressed()
    {
        if (RequireFile().Exists) Load();
        else message = "No File found";
    }

    private FileInfo RequireFile()
    {
        FileInfo file = f ?? throw new InvalidOperationException("scorefile has not started: no file yet");
        file.Refresh();
        return file;
    }
}
