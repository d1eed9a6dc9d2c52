using System.Text;
using System.Text.Json;

namespace Vantage.Desktop;

/// <summary>
/// When VANTAGE_STATE_FILE names a path, the host writes a small JSON summary there every few frames
/// (and when something notable happens), replacing the file atomically, so tests can wait for it.
/// </summary>
public sealed class StateFile
{
    public const string Variable = "VANTAGE_STATE_FILE";

    readonly string? path;
    readonly List<IStateReporter> reporters = [];
    readonly List<string> screenshots = [];
    readonly List<string> events = [];

    public StateFile(string? path) => this.path = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    public bool Enabled => path is not null;

    public void AddReporter(IStateReporter reporter) => reporters.Add(reporter);

    /// <summary>A reporter asks for a fresh file every frame, not every few.</summary>
    public bool WantsEveryFrame
    {
        get
        {
            foreach (var r in reporters) if (r.WantsEveryFrame) return true;
            return false;
        }
    }

    public void NoteScreenshot(string file) => screenshots.Add(file);

    public void NoteEvent(string name) => events.Add(name);

    public void Write(Action<Utf8JsonWriter> fields)
    {
        if (path is null) return;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            fields(json);
            json.WriteStartArray("screenshots");
            foreach (var s in screenshots) json.WriteStringValue(s);
            json.WriteEndArray();
            json.WriteStartArray("events");
            foreach (var e in events) json.WriteStringValue(e);
            json.WriteEndArray();
            foreach (var r in reporters) r.Report(json);
            json.WriteEndObject();
        }
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    static readonly Encoding Utf8 = new UTF8Encoding(false);
    internal static Encoding Encoding => Utf8;
}
