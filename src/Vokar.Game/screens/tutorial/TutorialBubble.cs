using Vokar.Engine;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>A speech bubble of the tutorial: a character picture beside a message.</summary>
public class TutorialBubble : Component
{
    public GameObject? uI;
    public Image? imageAlien;
    public Text? textMessage;
    public bool randomAlien;
    public Sprite[] spriteAliens = Array.Empty<Sprite>();

    protected override void Awake() => uI?.SetActive(false);

    /// <summary>Shows the bubble with a message (and a fresh character picture when <see cref="randomAlien"/>).</summary>
    public void Show(string message)
    {
        if (randomAlien && imageAlien != null && spriteAliens.Length > 0)
            imageAlien.sprite = spriteAliens[GameRandom.Shared.Next(0, spriteAliens.Length)];
        if (textMessage != null) textMessage.text = message;
        uI?.SetActive(true);
    }

    public void Hide() => uI?.SetActive(false);
}
