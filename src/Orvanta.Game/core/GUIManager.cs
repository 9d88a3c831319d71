/*
 * Writes game values into the interface widgets and runs the full-screen fader. It subscribes to
 * ZBGameEvent while enabled, and OnZBEvent turns pause and start events into virtual calls that a
 * subclass can override. Points and lives are read from GameManager at the moment of a refresh, so
 * the display changes only when a refresh method is called. Fades run as a routine over several
 * frames, one at a time.
 */
using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Content;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.Core;

/// <summary>
/// The in-game interface: points, lives, countdown, level name, pause screen and the
/// full-screen fader. Every widget is optional; a missing one is skipped.
/// </summary>
public class GUIManager : Singleton<GUIManager>, ZBEventListener<ZBGameEvent>
{
    public const string HeartEmptyTemplate = "GUI/GUIHeartEmpty";
    public const string HeartFullTemplate = "GUI/GUIHeartFull";
    public const string GameOverTextName = "GameOverScreenText";

    public SceneObject? PauseScreen;
    public SceneObject? GameOverScreen;
    public SceneObject? HeartsContainer;
    public Text? PointsText;
    public Text? LevelText;
    public Text? CountdownText;
    public Image? Fader;

    /// <summary>
    /// The latest fade, kept so that FaderTo can stop it before starting another.
    /// </summary>
    private Routine? _fadeRoutine;

    /// <summary>True when the interface has a countdown text widget to write to.</summary>
    public virtual bool HasCountdownText => CountdownText != null;

    public virtual void OnZBEvent(ZBGameEvent gameEvent)
    {
        // Names are matched exactly, including case, and other events are ignored.
        switch (gameEvent.EventName)
        {
            case "PauseOn":
                SetPause(true);
                break;
            case "PauseOff":
                SetPause(false);
                break;
            case "GameStart":
                OnGameStart();
                break;
        }
    }

    public virtual void Initialize()
    {
        RefreshPoints();
        InitializeLives();
        // A countdown without text starts disabled; SetCountdownActive turns it on.
        if (CountdownText != null && CountdownText.Content.Length == 0)
        {
            CountdownText.Enabled = false;
        }
    }

    /// <summary>One icon per life, the lost ones first.</summary>
    public virtual void InitializeLives()
    {
        if (HeartsContainer == null)
        {
            return;
        }
        // Walks a copy of the child list, because destroying children may change the list being
        // read.
        foreach (var child in new List<Transform>(HeartsContainer.Transform.Children))
        {
            Destroy(child.Owner);
        }
        var game = GameManager.Instance;
        if (game == null)
        {
            return;
        }
        // Counts down once per icon, and icons are empty while it is above zero. With 3 lives in
        // total and 2 left it starts at 1, giving one empty heart and then two full ones. The
        // decrement comes before the null check, so a missing template still uses up its place.
        var dead = game.TotalLives - game.CurrentLives;
        var containerWidth = HeartsContainer.GetComponent<UIRect>()?.LayoutRect.Width ?? 0f;
        for (var i = 0; i < game.TotalLives; i++)
        {
            var template = Assets.Load<SceneObject>(dead > 0 ? HeartEmptyTemplate : HeartFullTemplate);
            dead--;
            if (template == null)
            {
                continue;
            }
            var icon = SceneObject.Copy(template, parent: HeartsContainer);
            var rect = icon.GetComponent<UIRect>();
            var iconWidth = rect?.LayoutRect.Width ?? 0f;
            // The first icon sits at half the container's width and each further one 75 icon
            // widths to the left. A container 200 wide with icons 1 wide gives x 100, 25 and -50.
            var x = (containerWidth * 0.5f) + (iconWidth * -75f * i);
            icon.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            if (rect != null)
            {
                rect.AnchorOffset = new Vector2(x, 0f);
            }
        }
    }

    public virtual void OnGameStart()
    {
    }

    public virtual void SetPause(bool state) => PauseScreen?.SetActive(state);

    public virtual void SetCountdownActive(bool state)
    {
        if (CountdownText != null)
        {
            CountdownText.Enabled = state;
        }
    }

    public virtual void SetCountdownText(string text)
    {
        if (CountdownText != null)
        {
            CountdownText.Content = text;
        }
    }

    public virtual void SetGameOverScreen(bool state)
    {
        if (GameOverScreen == null)
        {
            return;
        }
        GameOverScreen.SetActive(state);
        var label = GameOverScreen.FindChild(GameOverTextName)?.GetComponent<Text>();
        if (label != null)
        {
            // MathF.Round takes halves to the even number, so 12.5 points show as 12. Without a
            // GameManager the score is 0.
            var points = MathF.Round(GameManager.Instance?.Points ?? 0f);
            label.Content = "GAME OVER\nYOUR SCORE : " + points.ToString(CultureInfo.InvariantCulture);
        }
    }

    public virtual void RefreshPoints()
    {
        if (PointsText != null)
        {
            // Pads to nine digits in groups of three, so 12345 shows as "000 012 345".
            PointsText.Content = (GameManager.Instance?.Points ?? 0f).ToString("000 000 000", CultureInfo.InvariantCulture);
        }
    }

    public virtual void SetLevelName(string name)
    {
        if (LevelText != null)
        {
            LevelText.Content = name;
        }
    }

    /// <summary>Fades the full-screen fader to opaque black (<paramref name="state"/> true) or to transparent black.</summary>
    public virtual void FaderOn(bool state, float duration) => FaderTo(state ? Color.Black : Color.Black.WithAlpha(0f), duration);

    public virtual void FaderTo(Color color, float duration)
    {
        if (Fader == null)
        {
            return;
        }
        // The fader object may have been switched off, so it is activated before the fade begins.
        Fader.SceneObject.SetActive(true);
        // A new fade replaces the one under way, so two fades never fight over the colour.
        StopRoutine(_fadeRoutine);
        _fadeRoutine = StartRoutine(FadeImage(Fader, duration, color));
    }

    private static IEnumerator<Wait> FadeImage(Image image, float duration, Color target)
    {
        // Only the alpha is eased, from its present value, so a fade that interrupts another
        // carries on without a jump in opacity. The red, green and blue of the target apply from
        // the first step.
        var startAlpha = image.Color.A;
        var t = 0f;
        while (t < 1f)
        {
            // Checked on each pass because the image can go away while the routine waits for the
            // next frame.
            if (image == null)
            {
                yield break;
            }
            image.Color = target.WithAlpha(Easing.SmoothStep(startAlpha, target.A, t));
            yield return Wait.NextFrame;
            // With a duration of 1 second and frames of 0.25, t runs 0, 0.25, 0.5, 0.75 and then
            // 1, which ends the loop. A duration of zero or less jumps to 1 after one frame and
            // avoids the division.
            t = duration > 0f ? t + (GameTime.DeltaTime / duration) : 1f;
        }
        if (image != null)
        {
            // The loop ends before it draws t = 1, so the exact target is set here.
            image.Color = target;
        }
    }

    protected override void OnEnabled() => this.ZBEventStartListening();

    protected override void OnDisabled()
    {
        // RemoveListener throws for a listener that is not subscribed, hence the check.
        if (ZBEventManager.SubscriptionExists(typeof(ZBGameEvent), this))
        {
            this.ZBEventStopListening();
        }
    }
}
