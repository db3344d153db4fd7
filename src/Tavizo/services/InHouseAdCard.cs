using System.Globalization;
using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Services;

/// <summary>
/// The full-screen card that stands in for a video ad or an interstitial: a promotional card of the
/// game's own (its logo, its monkeys and zabo, a word on survival mode), which says in its small print
/// that it is the game's own, counts down, and ends by itself when the count is done or early when the
/// player presses its close button. It sits on a root of its own, made when it is shown, so that it
/// is drawn and hit over everything the scene holds, and it is kept should a scene load meanwhile.
/// </summary>
public sealed class InHouseAdCard : Behaviour
{
    public const string ObjectName = "InHouseAdCard";
    public const string CloseButtonName = "CloseAdCard";
    public const string CountdownName = "AdCardCountdown";
    public const int CountdownSeconds = 5;
    public const string Promotion = "Survival mode: how long can you\nguard the zabos from the monkeys?";
    public const string Notice = "A card from Tavizo itself, not an advertisement:";
    public const string Explanation = "no ad network is used and nothing is tracked.";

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

        var panel = Ui.Image(engine, "AdCardPanel", root, Art.Panel(880, 1180), 0, 40, 880, 1180).Object;
        // The logo on its ribbon, as the boot and the menu show it, and the game's three figures under it.
        Ui.Image(engine, "AdCardBanner", panel, MenuArt.Ribbon(760, 220), 0, 560, 760, 220);
        var logo = Ui.Text(engine, "AdCardTitle", panel, "Tavizo", 0, 580, 560, 150, 120, Rgba.White, outline: 6);
        logo.FollowsTextSize = false;
        Ui.Image(engine, "AdCardMonkey", panel, Art.MonkeyIcon(false, 170), -210, 320, 170, 170);
        Ui.Image(engine, "AdCardPicture", panel, Art.ZaboIcon(210), 0, 345, 210, 210);
        Ui.Image(engine, "AdCardBlackMonkey", panel, Art.MonkeyIcon(true, 170), 210, 320, 170, 170);
        Ui.Text(engine, "AdCardWhat", panel, what, 0, 160, 760, 90, 58, Ui.Ink);
        Ui.Text(engine, "AdCardPromotion", panel, Promotion, 0, 40, 760, 130, 42, Ui.Ink);
        var strip = Ui.Image(engine, "AdCardCountdownStrip", panel, MenuArt.NoticeStrip(620, 100), 0, -115, 620, 100).Object;
        var count = Ui.Text(engine, CountdownName, strip, "", 0, 2, 580, 90, 44, Rgba.White);
        // The small print: whose card this is.
        Ui.Text(engine, "AdCardNotice", panel, Notice + "\n" + Explanation, 0, -255, 780, 110, 32, Ui.Ink.WithAlpha(0.75f));

        var card = root.Add<InHouseAdCard>();
        card.ended = onEnd;
        card.countdown = count;
        Ui.Button(engine, CloseButtonName, panel, ButtonColor.Red, 0, -420, 420, 130, "Close", card.Close);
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
