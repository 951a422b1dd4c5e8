using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The ordered steps of a tutorial: each a message, the elements left uncovered, and what happens when it begins.</summary>
public class TutorialSteps : Component
{
    /// <summary>One step of the tutorial.</summary>
    public sealed class Step
    {
        /// <summary>Key of the step's message in the text set.</summary>
        public string messageKey = "";

        /// <summary>The elements left uncovered during the step; controllers may append targets at run time.</summary>
        public List<RectTransform> targets = new();

        /// <summary>Raised when the step begins (bubbles, pointer, tappable targets).</summary>
        public UIEvent events = new();
    }

    public List<Step> steps = new();
}
