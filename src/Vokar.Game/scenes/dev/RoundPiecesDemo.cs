using Vokar.Engine;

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
            timer.increasing = false;
            timer.ResetTime(75f);
            timer.Begin();
        }
        if (strip != null && strip.bots.Length > 0)
        {
            var bot = strip.bots[0];
            bot.pickSpeed = 1;
            strip.card?.SetBot(bot);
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
            default:
                picker.ShowSpinner(alphabet);
                break;
        }
    }
}
