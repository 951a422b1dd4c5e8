using Vokar.Engine.UI;

namespace Orvandel.Localization;

/// <summary>Raises the current language's list of actions (show a flag, swap a layout...) on every language change.</summary>
public class LocalizedEvents : LocalizedBehaviour<UIEvent>
{
    [Serializable]
    public class Local
    {
        public string key = "";
        public UIEvent? events = new();
    }

    public List<Local> locals = new();

    protected override string kind => "Events";
    protected override string contentWord => "events";

    protected override UIEvent? Find(string local) => FirstFor(locals, l => l.key, local)?.events;

    protected override void Apply(UIEvent content) => content.Invoke();
}
