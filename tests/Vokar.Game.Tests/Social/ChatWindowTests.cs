/*
 * Exercises the chat window together with the social service behind it: listing and sending
 * messages, the player pop-up and its Challenge button, the keyboard, layout and right-to-left
 * text. Each test creates its own SocialGame, acts either on the service through game.social or on
 * the window's controls, and checks that the other side follows. The window is not built until it
 * is first opened, and the same one is then kept across closing, reopening and screen changes. Key
 * presses and several clicks need the host stepped before their effect is read.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Social;

namespace Vokar.Game.Tests.Social;

public sealed class ChatWindowTests : IDisposable
{
    /// <summary>
    /// Each test assigns this itself; it stays null if a test fails before that, which Dispose
    /// allows for.
    /// </summary>
    private SocialGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The text sits on a child of the button. Inactive children are not searched, so this suits
    /// buttons that are on screen; the language test does its own search for hidden ones.
    /// </summary>
    private static string Caption(Button b) => b.gameObject.GetComponentInChildren<Text>()!.text;

    private static string SenderLabel(GameObject bubble) => bubble.Find("Sender")!.GetComponent<Text>()!.text;

    [Fact]
    public void TheWindowFollowsTheServiceFromOpeningThroughSendingAndTheChallengeToClosing()
    {
        game = new SocialGame();
        game.Deliver("seed-01", "Layla", "Anyone up for a game?");
        game.Deliver("seed-02", "سارة", "مرحباً!");
        // Messages arriving while the chat is closed do not build the window; they wait in the
        // service and are listed in order of arrival on the first opening.
        Assert.Null(game.display.chatWindow);

        game.social.OpenChannel(SocialManager.ChatChannel);
        var chat = game.chat;
        Assert.True(chat.isShown);
        Assert.False(chat.isPopupShown);
        Assert.Equal("Vokar players", chat.channelLabel!.text);
        Assert.Equal(new[] { "Anyone up for a game?", "مرحباً!" }, chat.listed.Select(m => m.text));
        Assert.Equal(new[] { "Layla", "سارة" }, game.Bubbles().Select(SenderLabel));

        // A message arriving while the window is open goes to the bottom of the list.
        game.Deliver("seed-03", "Omar K.", "Game code 482 915 307");
        Assert.Equal("Omar K.", SenderLabel(game.Bubbles().Last()));

        game.Send("  I'm in!  ");
        var sent = game.social.GetMessages(SocialManager.ChatChannel).Last();
        Assert.Equal(("I'm in!", game.social.localPlayerId), (sent.text, sent.senderId));
        Assert.Equal("", chat.messageField!.text);
        Assert.Equal(4, game.Bubbles().Count);
        Assert.Equal("You", SenderLabel(game.Bubbles().Last()));

        // A tap on another player's message opens that player's pop-up with the game's Challenge button.
        game.host.Click(game.Bubbles()[1]);
        Assert.True(chat.isPopupShown);
        Assert.Equal("seed-02", game.social.popup!.player["id"]);
        Assert.Equal("سارة", chat.popupName!.text);
        Assert.Equal(new[] { "Challenge", "Close" }, chat.popupButtonList.Select(Caption));
        Assert.False(chat.popupNote!.gameObject.activeSelf);

        // Challenge closes the pop-up and posts a message in the channel as the local player. This
        // player has no score yet, so the text starts with 0 points, and it names the player whose
        // pop-up was open.
        game.host.Click(chat.popupButtonList[0].gameObject);
        game.host.Step(2);
        Assert.False(chat.isPopupShown);
        Assert.Null(game.social.popup);
        var challenge = game.social.GetMessages(SocialManager.ChatChannel).Last();
        Assert.Equal(game.social.localPlayerId, challenge.senderId);
        Assert.StartsWith("I've got 0 points in Vokar. Your move, سارة", challenge.text);
        Assert.Equal(challenge.text, chat.listed.Last().text);

        // The button closes the window in the service, and the display hides because that state
        // changed, so both sides are checked.
        game.host.Click(chat.closeButton!.gameObject);
        Assert.False(game.social.isWindowOpen);
        Assert.False(chat.isShown);
    }

    /// <summary>
    /// The note shows only in the player's own pop-up, and there the country line is blank and the
    /// name comes from PlayerDataManager instead of the delivered message.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePlayersOwnPopUpHasOnlyCloseAndOthersGetChallenge(bool own)
    {
        game = new SocialGame();
        game.Deliver("seed-05", "Noor", "Hi!");
        game.social.OpenChannel(SocialManager.ChatChannel);
        game.social.OpenPlayerPopup(own ? game.social.localPlayerId! : "seed-05");
        var chat = game.chat;

        Assert.True(chat.isPopupShown);
        Assert.Equal(own ? new[] { "Close" } : new[] { "Challenge", "Close" }, chat.popupButtonList.Select(Caption));
        Assert.Equal(own, chat.popupNote!.gameObject.activeSelf);
        Assert.Equal(own ? "" : "United Arab Emirates", chat.popupCountry!.text);
        Assert.Equal(own ? PlayerDataManager.Instance!.GetName() : "Noor", chat.popupName!.text);

        // Close leaves the channel open.
        game.host.Click(chat.popupButtonList.Last().gameObject);
        Assert.False(chat.isPopupShown);
        Assert.True(chat.isShown);
        Assert.Equal(SocialManager.ChatChannel, game.social.openChannelId);

        // The game closing the window with a pop-up up (a friend match starting) does not bring the pop-up
        // back with the next opening.
        game.social.OpenPlayerPopup("seed-05");
        SocialManager.Instance!.Close();
        game.social.OpenChannel(SocialManager.ChatChannel);
        Assert.True(chat.isShown);
        Assert.False(chat.isPopupShown);
    }

    /// <summary>
    /// "long" is a marker that the test swaps for 800 characters. A null sentLength means nothing
    /// may be sent, as with the row of only spaces and a tab; otherwise it is the length of the
    /// stored message.
    /// </summary>
    [Theory]
    [InlineData("", "social_send_empty", null)]
    [InlineData(" \t  ", "social_send_empty", null)]
    [InlineData("x", null, 1)]
    [InlineData("long", "social_chars_left", EmbeddedSocialService.MaxMessageLength)]
    public void WhatIsSentFromTheField(string typed, string? note, int? sentLength)
    {
        game = new SocialGame();
        game.social.OpenChannel(SocialManager.ChatChannel);
        var text = typed == "long" ? string.Concat(Enumerable.Repeat("abcd", 200)) : typed;
        var chat = game.chat;
        // Assigning the text already applies the field's length limit, so the cut and its note are
        // checked before Send is clicked.
        chat.messageField!.text = text;
        if (typed == "long")
        {
            // The field stops at the service's limit and says so.
            Assert.Equal(EmbeddedSocialService.MaxMessageLength, chat.messageField.text.Length);
            Assert.Equal("Characters left: 0", chat.noteLabel!.text);
        }
        host().Click(chat.sendButton!.gameObject);
        host().Step(2);

        var messages = game.social.GetMessages(SocialManager.ChatChannel);
        // The count is checked first because Last throws on an empty list.
        Assert.Equal(sentLength, messages.Count == 0 ? null : messages.Last().text.Length);
        Assert.Equal(sentLength == null ? 0 : 1, game.Bubbles().Count);
        // A note is expected to remain only when nothing was sent. For the long text, the
        // "Characters left: 0" note seen before the click must be gone once the message is out.
        Assert.Equal(sentLength == null ? note : null, chat.note);
        Assert.Equal(chat.note != null, chat.noteLabel!.gameObject.activeSelf);
        HeadlessHost host() => game!.host;
    }

    [Fact]
    public void EnterSendsTheTypedMessageAndTheFieldStaysReadyForTheNext()
    {
        game = new SocialGame();
        game.social.OpenChannel(SocialManager.ChatChannel);
        var field = game.chat.messageField!;
        // Typed characters go to the focused field, so it is clicked first. The step between
        // typing and Enter lets the text arrive before it is sent.
        game.host.Click(field.gameObject);
        game.runtime.input.Type("مرحباً يا أصدقاء");
        game.host.Step();
        game.runtime.input.Press(Key.Enter);
        game.host.Step(3);

        Assert.Equal("مرحباً يا أصدقاء", game.social.GetMessages(SocialManager.ChatChannel).Single().text);
        Assert.Equal("", field.text);
        // Focus is kept so that the next message can be typed without another click.
        Assert.True(field.isFocused);
    }

    /// <summary>
    /// Each press undoes one layer only: focus first, then the pop-up, then the window. The checks
    /// after each press make sure the layer below is still open.
    /// </summary>
    [Fact]
    public void EscapeEndsTypingThenClosesThePopUpThenTheWindow()
    {
        game = new SocialGame();
        game.Deliver("seed-05", "Noor", "Hi!");
        game.social.OpenChannel(SocialManager.ChatChannel);
        var field = game.chat.messageField!;
        game.host.Click(field.gameObject);
        Assert.True(field.isFocused);

        Escape();
        Assert.False(field.isFocused);
        Assert.True(game.chat.isShown);

        game.social.OpenPlayerPopup("seed-05");
        Escape();
        Assert.False(game.chat.isPopupShown);
        Assert.True(game.social.isWindowOpen);

        Escape();
        Assert.False(game.social.isWindowOpen);
        Assert.False(game.chat.isShown);

        // Steps the host after the press so that the key is handled before the test reads the
        // result.
        void Escape()
        {
            game!.runtime.input.Press(Key.Escape);
            game.host.Step(2);
        }
    }

    [Fact]
    public void AMessageTheServiceRefusesStaysInTheFieldWithANote()
    {
        game = new SocialGame();
        game.social.OpenChannel(SocialManager.ChatChannel);
        // Logging out with the channel still open leaves the window usable while the service
        // refuses the message.
        game.social.ForceLogout(null);
        game.host.Step();

        game.Send("Hello?");

        Assert.Empty(game.social.GetMessages(SocialManager.ChatChannel));
        // The text stays so that the player can send it again, and for the same reason the Send
        // button must be interactable after the refusal.
        Assert.Equal("Hello?", game.chat.messageField!.text);
        Assert.Equal("social_send_failed", game.chat.note);
        Assert.True(game.chat.sendButton!.interactable);
    }

    [Fact]
    public void AnOverlongMessageFromAnotherPlayerIsCutAndItsBubbleHoldsItsText()
    {
        game = new SocialGame();
        // The repeated word and its space are five characters, so this is 3,000 in all, well
        // beyond the limit the listed text is cut to.
        game.Deliver("seed-04", "يوسف", string.Concat(Enumerable.Repeat("كلمة ", 600)));
        game.Deliver("seed-01", "Layla", "After the long one");
        game.social.OpenChannel(SocialManager.ChatChannel);

        Assert.Equal(EmbeddedSocialService.MaxMessageLength, game.chat.listed[0].text.Length);
        var bubbles = game.Bubbles();
        var first = bubbles[0].transform.worldBounds;
        var text = bubbles[0].Find("Text")!.GetComponent<Text>()!;
        var textBounds = text.transform.worldBounds;
        // Containment is checked on the vertical axis, where a long text would spill out. The next
        // line compares the height the text needs at its actual width with the height it was
        // given, allowing one unit for rounding.
        Assert.True(first.yMin <= textBounds.yMin && textBounds.yMax <= first.yMax, $"text {textBounds} outside its bubble {first}");
        Assert.True(text.GetPreferredSize(textBounds.width).Y <= textBounds.height + 1f);
        // The y axis points up, so the second bubble is below the first when its top is lower than
        // the first one's bottom.
        Assert.True(bubbles[1].transform.worldBounds.yMax < first.yMin, "the next bubble overlaps the long one");
        // The list is scrolled to the newest message.
        Assert.Equal(0f, game.chat.messages!.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void TheWindowIsDrawnOverScreensLoadedLaterAndWithoutAChannelOffersTheChat()
    {
        game = new SocialGame();
        game.social.OpenWindow();
        var chat = game.chat;
        // The offer to open the chat waits a moment: the channel often follows the window at once.
        Assert.False(chat.noChannel!.activeSelf);
        game.host.StepSeconds(SocialOverlayWindow.NoChannelDelay + 0.1f);
        Assert.True(chat.noChannel.activeSelf);
        Assert.False(chat.inputRow!.activeSelf);

        // A new screen, and one loaded on top: the window survives and still takes the clicks.
        game.game.Open(SocialGame.Screen);
        // Open replaces the current screen and LoadAdditive puts a second one over it, so the
        // window is tested against both ways a screen can arrive.
        game.runtime.scenes.LoadAdditive(SocialGame.Screen);
        game.host.Step(2);
        Assert.Same(chat, game.chat);
        Assert.True(chat.isShown);
        var button = chat.noChannel.GetComponentInChildren<Button>()!;
        // Casting at the button's centre returns whatever is topmost there, so a screen covering
        // the window would be hit instead.
        Assert.Same(button.gameObject, UIRaycaster.Raycast(game.runtime, button.transform.worldBounds.center));

        // An overlay made later (the house ads) stays below the window when it opens again.
        var ads = HouseAdArt.Build(game.runtime);
        // The ads overlay is made after the window and so starts behind it in root order, where
        // later roots are drawn on top. Reopening has to move the window past it again.
        game.social.CloseWindow();
        game.social.OpenWindow();
        var roots = game.runtime.scenes.persistentScene!.rootObjects.ToList();
        Assert.True(roots.IndexOf(chat.gameObject) > roots.IndexOf(ads.gameObject));
        // The delay runs again for each opening, so the offer has to be waited for before its
        // button can be clicked.
        game.host.StepSeconds(SocialOverlayWindow.NoChannelDelay + 0.1f);

        game.host.Click(button.gameObject);
        Assert.Equal(SocialManager.ChatChannel, game.social.openChannelId);
        Assert.True(chat.inputRow.activeSelf);
        Assert.True(chat.emptyLabel!.gameObject.activeSelf);
    }

    [Fact]
    public void ASharedGameCodeOpensTheWindowOnItsChannelWithoutFlashingTheOfferToOpenTheChat()
    {
        game = new SocialGame();
        SocialManager.Instance!.ShareGameCode("482915307");
        // Collected over all 60 steps, because a flash lasting a single frame would be gone by the
        // time the loop ends. The window may not exist yet in the early steps, hence the
        // null-conditional access.
        var offered = false;
        for (var i = 0; i < 60; i++)
        {
            game.host.Step();
            offered |= game.display.chatWindow?.noChannel is { activeSelf: true };
        }

        Assert.False(offered);
        Assert.True(game.chat.isShown);
        Assert.Equal(SocialManager.ChatChannel, game.social.openChannelId);
        Assert.Contains("482915307", game.chat.listed.Single().text);
    }

    [Fact]
    public void AfterALanguageSwitchTheWindowOpensMirrored()
    {
        game = new SocialGame();
        game.social.OpenChannel(SocialManager.ChatChannel);
        // The close button's side of the canvas centre shows the direction: right of it in
        // English, left of it in Arabic.
        var centre = game.runtime.canvasSize.X / 2f;
        Assert.True(game.chat.closeButton!.transform.worldBounds.center.X > centre);
        // The window is closed before the switch, so it has to pick up the new direction when it
        // reopens and not only while visible.
        game.social.CloseWindow();

        game.Switch("ar");
        game.social.OpenChannel(SocialManager.ChatChannel);

        Assert.True(game.chat.closeButton!.transform.worldBounds.center.X < centre);
        Assert.Equal("لاعبو فوكار", game.chat.channelLabel!.text);
        Assert.True(game.chat.channelLabel.isRightToLeftText);
        // Captions of buttons built while the window is hidden are shaped too.
        var captions = game.chat.view!.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => b.name is "Send" or "Open Chat")
            .Select(b => b.gameObject.GetComponentInChildren<Text>(includeInactive: true)!)
            .ToList();
        Assert.Equal(2, captions.Count);
        Assert.All(captions, c => Assert.True(c.isRightToLeftText, c.text));
    }
}
