using System.Text.Json;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Scripting;

/// <summary>
/// Writes the on-screen UI as a JSON array, in drawing order, one object per element:
/// <c>{"name", "kind", "text", "rect": [x, y, w, h], "interactive"}</c>, rectangles in pixels
/// of the 1920×1080 canvas.
/// </summary>
public static class UIDump
{
    /// <summary>Writes the dump to <paramref name="path"/> beside it first and renames it into place, making its folder when missing.</summary>
    public static void WriteFile(Runtime world, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var temporary = full + ".tmp";
        using (var stream = File.Create(temporary))
        {
            Write(world, stream);
        }
        File.Move(temporary, full, overwrite: true);
    }

    public static void Write(Runtime world, Stream stream)
    {
        var elements = new List<UIElement>();
        UIElementScan.Collect(world, elements);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartArray();
        foreach (var element in elements)
        {
            json.WriteStartObject();
            json.WriteString("name", element.Name);
            json.WriteString("kind", KindName(element.Kind));
            if (element.Text is null)
            {
                json.WriteNull("text");
            }
            else
            {
                json.WriteString("text", element.Text);
            }
            json.WriteStartArray("rect");
            json.WriteNumberValue(Math.Round(element.Rect.X, 2));
            json.WriteNumberValue(Math.Round(element.Rect.Y, 2));
            json.WriteNumberValue(Math.Round(element.Rect.Width, 2));
            json.WriteNumberValue(Math.Round(element.Rect.Height, 2));
            json.WriteEndArray();
            json.WriteBoolean("interactive", element.Interactive);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    public static string KindName(UIElementKind kind) => kind switch
    {
        UIElementKind.Button => "button",
        UIElementKind.Text => "text",
        UIElementKind.Image => "image",
        UIElementKind.Toggle => "toggle",
        UIElementKind.UserInput => "input",
        _ => "other",
    };
}
