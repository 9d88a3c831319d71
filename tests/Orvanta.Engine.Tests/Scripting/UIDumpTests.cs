/*
 * Checks the JSON list that UIDump writes for the elements on screen. Tests build widgets in a
 * ScriptScene, Dump writes and parses the result, and Row flattens an element into one line, so
 * that a whole screen can be compared as a list of strings. The order of that list matters: it is
 * the drawing order, with a parent before its children.
 */
using System.Numerics;
using System.Text.Json;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Scripting;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.Scripting;

public sealed class UIDumpTests : IDisposable
{
    private readonly ScriptScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private JsonElement Dump()
    {
        using var stream = new MemoryStream();
        UIDump.Write(_scene.Runtime, stream);
        using var document = JsonDocument.Parse(stream.ToArray());
        // The document is disposed when this method returns, and its elements cannot be used after
        // that, so the caller gets a clone that stands on its own.
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Numbers are printed in the invariant culture, because a decimal comma from the machine's
    /// locale would blend into the commas between the values. A JSON null becomes the word "null",
    /// so an element without text looks different from one with empty text.
    /// </summary>
    private static string Row(JsonElement e) =>
        string.Join(" | ", e.GetProperty("name").GetString(), e.GetProperty("kind").GetString(),
            e.GetProperty("text").ValueKind == JsonValueKind.Null ? "null" : e.GetProperty("text").GetString(),
            string.Join(",", e.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture))),
            e.GetProperty("interactive").GetBoolean() ? "interactive" : "passive");

    [Fact]
    public void Each_element_has_name_kind_text_rect_and_interactive_in_drawing_order()
    {
        var card = _scene.Add<Image>("Card", 100f, 100f, 800f, 600f);
        card.TakesPointer = false;
        // Positions are relative to the parent but dumped relative to the canvas: Card is at
        // 100,100 and Go at 20,20 inside it, which gives 120,120.
        var go = _scene.Add<Button>("Go", 20f, 20f, 200f, 80f, card.SceneObject);
        // The button has no text of its own; its "GO" in the dump comes from this child, which
        // also gets its own row.
        _scene.Add<Text>("Label", 0f, 0f, 200f, 80f, go.SceneObject).Content = "GO";
        var hidden = _scene.Add<Text>("Hidden", 0f, 0f, 200f, 80f, go.SceneObject);
        hidden.Content = "never";
        // An inactive child gets no row, and its "never" must not show up in the button's text
        // either.
        hidden.SceneObject.SetActive(false);
        _scene.Add<Text>("Title", 20f, 120f, 400f, 60f, card.SceneObject).Content = "HELLO \"WORLD\"";
        _scene.Add<Toggle>("Switch", 20f, 200f, 80f, 80f, card.SceneObject);
        var secret = _scene.Add<TextEntry>("Secret", 20f, 300f, 400f, 80f, card.SceneObject);
        secret.ContentType = TextEntryKind.Password;
        // A password is dumped masked, here as three asterisks, so the typed text does not reach
        // the dump.
        secret.Text = "abc";
        _scene.Add<Slider>("Volume", 20f, 400f, 400f, 40f, card.SceneObject);
        _scene.Add<TextureImage>("Backdrop", 500f, 20f, 100f, 100f, card.SceneObject);

        var dump = Dump();

        foreach (var element in dump.EnumerateArray())
        {
            // This compares names and order, so adding, renaming or moving a property of the dump
            // breaks it.
            Assert.Equal(["name", "kind", "text", "rect", "interactive"], element.EnumerateObject().Select(p => p.Name));
        }
        Assert.Equal(
        [
            "Card | image | null | 100,100,800,600 | passive",
            "Go | button | GO | 120,120,200,80 | interactive",
            "Label | text | GO | 120,120,200,80 | passive",
            "Title | text | HELLO \"WORLD\" | 120,220,400,60 | passive",
            "Switch | toggle | null | 120,300,80,80 | interactive",
            "Secret | input | *** | 120,400,400,80 | interactive",
            "Volume | other | null | 120,500,400,40 | interactive",
            "Backdrop | image | null | 600,120,100,100 | passive",
        ], dump.EnumerateArray().Select(Row));
    }

    [Fact]
    public void Rectangles_are_in_pixels_of_the_1920x1080_canvas_whatever_the_reference_resolution()
    {
        // The 960 by 540 reference is half of 1920 by 1080, so values double: 10,20,100,50 becomes
        // 20,40,200,100.
        _scene.Canvas.ReferenceResolution = new Vector2(960f, 540f);
        _scene.Add<Image>("Box", 10f, 20f, 100f, 50f).TakesPointer = false;

        Assert.Equal(["Box | image | null | 20,40,200,100 | passive"], Dump().EnumerateArray().Select(Row));
    }

    [Fact]
    public void What_a_player_cannot_see_is_left_out_and_what_is_under_a_shade_takes_no_input()
    {
        // Under lies below Shade, which covers x 0 to 250: it stays visible through the half
        // transparent colour, so it is listed, but as passive. Covered spans x 300 to 400, wholly
        // behind the opaque Cover, and is left out.
        _scene.Add<Button>("Under", 0f, 0f, 100f, 100f);
        _scene.Add<Button>("Covered", 300f, 0f, 100f, 100f);
        // Clear has no visible colour, Empty has no text and Faded sits in a group with alpha 0,
        // so none of them gets a row.
        _scene.Add<Image>("Clear", 0f, 200f, 100f, 100f).Color = Color.Clear;
        _scene.Add<Text>("Empty", 0f, 300f, 100f, 100f);
        var faded = _scene.Add<Image>("Faded", 0f, 400f, 100f, 100f);
        faded.SceneObject.AddComponent<PanelGroup>().Alpha = 0f;
        _scene.Add<Image>("Shade", 0f, 0f, 250f, 1080f).Color = new Color(0f, 0f, 0f, 0.5f);
        var cover = _scene.Add<Image>("Cover", 250f, 0f, 250f, 250f);
        cover.TakesPointer = false;
        cover.Color = Color.Black;
        var zone = _scene.Add<Image>("Zone", 1000f, 0f, 100f, 100f);
        zone.Color = Color.Clear;
        // Zone is as transparent as Clear, but this component handles the pointer, so the element
        // is listed and counts as interactive.
        zone.SceneObject.AddComponent<Tests.UI.PointerLog>();

        Assert.Equal(
        [
            "Under | button | null | 0,0,100,100 | passive",
            "Shade | image | null | 0,0,250,1080 | passive",
            "Cover | image | null | 250,0,250,250 | passive",
            "Zone | image | null | 1000,0,100,100 | interactive",
        ], Dump().EnumerateArray().Select(Row));
    }
}
