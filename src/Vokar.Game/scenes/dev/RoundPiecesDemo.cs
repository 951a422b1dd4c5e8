/*
 * Sets the round's pieces going when the component starts: first the timer, then the first bot,
 * and last the picker in the chosen mode. A piece that was not supplied is skipped.
 */
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>Starts the development screen's picker, timer and bot once the scene has started.</summary>
public class RoundPiecesDemo : Component
{
    public string mode = "Wheel";
    public Alphabet alphabet = new();
    public LetterPickerManager? picker;
    public Timer? timer;
    public BotStrip? strip;

    protected override void Start()
    {
        if (timer != null)
        {
            // Counts down from 12 in both modes whose name contains Options, and from 75 in the
            // others.
            timer.increasing = false;
            // The options screens show the last seconds (warning colour) and the extra-time spin.
            timer.ResetTime(mode.Contains("Options") ? 12f : 75f);
            timer.Begin();
            // Scheduled after Begin, so the 10 extra reach a running timer with about 11 left.
            if (mode == "BotOptions") runtime.Tweens().DelayedCall(1f, () => timer.AddExtraTime(10f, true), target: this);
        }
        if (strip != null && strip.bots.Length > 0)
        {
            var bot = strip.bots[0];
            bot.pickSpeed = 1;
            strip.card?.SetBot(bot);
            // The bot needs something to pick from: five lists of three bare choices, with no
            // picture or record.
            var lists = new List<LetterChoice>[5];
            for (var c = 0; c < 5; c++)
            {
                lists[c] = new List<LetterChoice>();
                for (var i = 0; i < 3; i++) lists[c].Add(new LetterChoice { letter = 'A' });
            }
            bot.Pick(lists);
        }
        if (picker == null) return;
        switch (mode)
        {
            case "Flipper":
                picker.ShowFlipper(alphabet);
                break;
            case "Options":
                picker.Show(alphabet, new[] { 1, 7 }, -1);
                break;
            case "BotOptions":
                picker.Show(alphabet, new[] { 3, 10 }, 1);
                break;
            // Wheel lands here, as does any unknown mode.
            default:
                picker.ShowSpinner(alphabet);
                break;
        }
    }
}
