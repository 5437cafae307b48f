using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gridiron.Game.Services;

/// <summary>
/// Appends one JSON object per line to a file in the data folder: where the attribution and analytics stand-ins
/// keep what they record. Nothing leaves the machine. Safe to call from any thread.
/// </summary>
public sealed class LocalEventLog
{
    private readonly string? path;
    private readonly Lock gate = new();
    private int count;

    /// <summary>Creates a log writing to <paramref name="path"/>, or keeping only a count when null.</summary>
    public LocalEventLog(string? path) => this.path = path;

    /// <summary>The file written to, or null.</summary>
    public string? Path => path;

    /// <summary>How many events were recorded.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>Records an event with a few string fields.</summary>
    public void Record(string eventName, params (string Key, string Value)[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            foreach (var (k, v) in fields)
            {
                w.WriteString(k, v);
            }

            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (gate)
        {
            count++;
            if (path is null)
            {
                return;
            }

            try
            {
                File.AppendAllText(path, line + "\n");
            }
            catch (IOException)
            {
                // A record that cannot be written is dropped; the game goes on.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
