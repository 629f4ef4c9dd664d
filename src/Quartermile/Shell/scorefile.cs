using System.Text;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>A test panel that saves a typed text to "myfile.txt" in the persistent data folder and loads it back.</summary>
public class scorefile : Script
{
    private static readonly Rect PanelArea = new(0, 0, 500, 500);

    private string? _labelMessage;
    private string? _labelData;
    private string _label = " ";

    /// <summary>Where the player types the text to save.</summary>
    public InputField? inputfield;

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

    protected override void OnGUI()
    {
        GUILayout.BeginArea(PanelArea);
        GUILayout.Label(Label());
        if (inputfield is not null) loadMessage = inputfield.text;
        if (GUILayout.Button("Save"))
        {
            SetSaveMessage();
            Save(loadMessage);
        }
        if (GUILayout.Button("Load")) LoadPressed();
        GUILayout.EndArea();
    }

    /// <summary>The scene's save button: saves the current text, then the input field's, so the file holds what was typed.</summary>
    public void savefile()
    {
        SetSaveMessage();
        Save(loadMessage);
        loadMessage = InputText();
        Save(loadMessage);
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
    private void SetSaveMessage() => message = RequireFile().Exists ? "Saving" : "Creating File";

    /// <summary>The "Load" button: loads when the saved file exists, else says so.</summary>
    private void LoadPressed()
    {
        if (RequireFile().Exists) Load();
        else message = "No File found";
    }

    private string InputText() =>
        inputfield is { } field ? field.text : throw new InvalidOperationException("scorefile has no input field");

    // The panel is drawn every frame; the label text is rebuilt only when one of its parts changes.
    private string Label()
    {
        if (!ReferenceEquals(message, _labelMessage) || !ReferenceEquals(data, _labelData))
        {
            _labelMessage = message;
            _labelData = data;
            _label = message + " " + data;
        }
        return _label;
    }

    private FileInfo RequireFile()
    {
        FileInfo file = f ?? throw new InvalidOperationException("scorefile has not started: no file yet");
        file.Refresh();
        return file;
    }
}
