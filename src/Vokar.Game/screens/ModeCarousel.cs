/*
 * Keeps no page number: the panel that is active is the current page, so both buttons read
 * activeSelf to choose the next one, and Show switches all three panels while its callers set the
 * arrows.
 */
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Pages through the three mode panels (solo, random opponent, friends) with two arrows; one panel shows at a time.</summary>
public class ModeCarousel : Component
{
    public GameObject? solo;
    public GameObject? random;
    public GameObject? vsFriends;
    public Selectable? right;
    public Selectable? left;

    protected override void Start()
    {
        Show(solo);
        if (left != null) left.interactable = false;
        if (right != null) right.interactable = true;
    }

    public void Right_Button()
    {
        // Right is disabled on reaching vsFriends and left on reaching solo; a call made at either
        // end all the same finds no matching branch and changes nothing.
        if (solo is { activeSelf: true })
        {
            Show(random);
            if (left != null) left.interactable = true;
        }
        else if (random is { activeSelf: true })
        {
            Show(vsFriends);
            if (right != null) right.interactable = false;
        }
    }

    public void Left_Button()
    {
        if (vsFriends is { activeSelf: true })
        {
            Show(random);
            if (right != null) right.interactable = true;
        }
        else if (random is { activeSelf: true })
        {
            Show(solo);
            if (left != null) left.interactable = false;
        }
    }

    private void Show(GameObject? panel)
    {
        solo?.SetActive(panel == solo);
        random?.SetActive(panel == random);
        vsFriends?.SetActive(panel == vsFriends);
    }
}
