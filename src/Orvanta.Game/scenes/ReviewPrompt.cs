/*
 * Builds the rating dialog and leaves it hidden, ready for other code to show. Build puts the
 * AppRating component on the canvas object, binds the two buttons to its methods, and gives the
 * same panel to that component and to the interface manager it was passed. The counting of games
 * is left to AppRating, which gets its interval here.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Widgets;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The prompt that asks for a rating, on a canvas of its own: above the results and the boards
/// beside them, below the ad overlay and the toasts.
/// </summary>
public static class ReviewPrompt
{
    public const string CanvasName = "ReviewCanvas";
    public const string PanelName = "ReviewPanel";
    public const string RateButtonName = "ReviewRateButton";
    public const string LaterButtonName = "ReviewLaterButton";
    public const int SortOrder = 20;

    /// <summary>Games to play before the prompt, unless the "ReviewInterval" preference says otherwise.</summary>
    public const int ReviewInterval = 5;

    public const string TitleText = "ENJOYING ORVANTA?";
    public const string BodyText = "If the cave has been good to you, a quick rating\nhelps other pilots find the game.";

    /// <summary>
    /// Anchors run from 0 at the top to 1 at the bottom, so the buttons need a negative y offset to
    /// sit inside the card.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 1f);

    public static AppRating Build(OrvantaGUIManager gui)
    {
        var canvasObject = new SceneObject(CanvasName);
        canvasObject.AddComponent<Canvas>().SortOrder = SortOrder;
        canvasObject.AddComponent<UIRect>().Stretch();
        // AppRating sits on the canvas, not on the panel, so hiding the panel does not deactivate
        // the component that has to bring it back.
        var rating = canvasObject.AddComponent<AppRating>();
        rating.reviewInterval = ReviewInterval;

        var panel = Layer(canvasObject, PanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1160f, 560f)).SceneObject;
        Label(card, "Title", TitleText, 80f, s_top, s_top, new Vector2(0f, 40f), new Vector2(1080f, 100f), bold: true);
        Label(card, "Body", BodyText, 40f, s_top, s_top, new Vector2(0f, 160f), new Vector2(1080f, 140f), color: Paper);
        Button(card, RateButtonName, "RATE ORVANTA", 52f, s_bottom, s_bottom, new Vector2(-260f, -50f), new Vector2(480f, 130f), Teal, rating.ReviewClick);
        var later = Button(card, LaterButtonName, "LATER", 52f, s_bottom, s_bottom, new Vector2(260f, -50f), new Vector2(480f, 130f), Slate, rating.Close);
        // The default focus is LATER, so a confirm key pressed by habit does not start a rating.
        panel.AddComponent<DialogFocus>().Default = later;

        rating.reviewPanel = panel;
        gui.ReviewPanel = panel;
        // Hidden last, once the panel is complete and both owners hold it.
        panel.SetActive(false);
        return rating;
    }
}
