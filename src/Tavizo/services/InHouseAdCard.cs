using System.Globalization;
using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Services;

/// <summary>
/// The full-screen card that stands in for a video ad or an interstitial: it says plainly that it is
/// the game's own card, counts down, and ends by itself when the count is done or early when the
/// player presses its close button. It sits on a root of its own, made when it is shown, so that it
/// is drawn and hit over everything the scene holds, and it is kept should a scene load meanwhile.
/// </summary>
public sealed class InHouseAdCard : Behaviour
{
    public const string ObjectName = "InHouseAdCard";
    public const string CloseButtonName = "CloseAdCard";
    public const string CountdownName = "AdCardCountdown";
    public const int CountdownSeconds = 5;
    public const string Notice = "In-house card";
    public const string Explanation = "This is Tavizo's own card, not an advertisement.\nNo ad network is used and nothing is tracked.";

    private Action<bool>? ended;
    private ScreenText countdown = null!;
    private int secondsLeft;

    /// <summary>True once the card has ended, by its count or by the close button.</summary>
    public bool Ended { get; private set; }

    public int SecondsLeft => secondsLeft;

    /// <summary>Shows a card for <paramref name="what"/>; <paramref name="onEnd"/> hears whether the
    /// count ran to its end (true) or the player closed the card first (false).</summary>
    public static InHouseAdCard Show(Engine engine, string what, Action<bool> onEnd)
    {
        var root = Ui.Rect(engine, ObjectName, null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        engine.KeepAcrossLoads(root);
        root.Add<ScreenImage>().Color = Rgba.Hex("#1b1410ee");
        // Covers the canvas so that a click meant for the card never reaches the scene below.
        root.Add<Button>();

        var panel = Ui.Image(engine, "AdCardPanel", root, Art.Panel(880, 1100), 0, 60, 880, 1100).Object;
        Ui.Image(engine, "AdCardBanner", panel, Art.Banner(700, 150), 0, 470, 700, 150);
        Ui.Text(engine, "AdCardNotice", panel, Notice, 0, 478, 640, 120, 68, Rgba.White, outline: 3);
        // Top to bottom inside the card's drawn edge, which lies some way in from the picture's.
        Ui.Image(engine, "AdCardPicture", panel, Art.ZaboIcon(240), 0, 230, 240, 240);
        Ui.Text(engine, "AdCardTitle", panel, "Tavizo", 0, 50, 760, 110, 96, Ui.Ink);
        Ui.Text(engine, "AdCardWhat", panel, what, 0, -50, 760, 80, 44, Ui.Ink);
        Ui.Text(engine, "AdCardExplanation", panel, Explanation, 0, -155, 780, 140, 36, Ui.Ink);
        var count = Ui.Text(engine, CountdownName, panel, "", 0, -275, 760, 100, 60, Rgba.Hex("#c62828"));

        var card = root.Add<InHouseAdCard>();
        card.ended = onEnd;
        card.countdown = count;
        Ui.Button(engine, CloseButtonName, panel, ButtonColor.Red, 0, -395, 420, 120, "Close", card.Close);
        card.StartRoutine(card.Countdown());
        return card;
    }

    private IEnumerator<Wait> Countdown()
    {
        for (secondsLeft = CountdownSeconds; secondsLeft > 0; secondsLeft--)
        {
            countdown.Value = secondsLeft == 1
                ? "Closes in 1 second"
                : string.Create(CultureInfo.InvariantCulture, $"Closes in {secondsLeft} seconds");
            yield return Wait.ForSeconds(1);
        }
        End(true);
    }

    /// <summary>The close button: the card ends now, before its count if that is still running.</summary>
    public void Close() => End(secondsLeft == 0);

    private void End(bool watchedToEnd)
    {
        if (Ended) return;
        Ended = true;
        StopAllRoutines();
        Engine.Destroy(Object);
        ended?.Invoke(watchedToEnd);
    }
}
