/*
 * Toggles a panel of ready-made sentences and turns a picked one into a line in the chat box,
 * keeping the shown lines in a queue, oldest first.
 */
namespace Game.Player;

public sealed partial class IngameUi
{
    /// <summary>Opens or closes the quick-chat sentence panel.</summary>
    public void SwitchShortcutSentence()
    {
        if (!shortcutSentence.Exists()) return;
        ShowSentencePanel(!shortcutSentence.ActiveSelf);
    }

    /// <summary>Says a sentence (a text key) in the chat box and closes the panel; at most four lines stay.</summary>
    public void SendSentence(string word)
    {
        // Comes before the guard, so the panel closes even when no line can be made.
        ShowSentencePanel(false);
        if (!sentencePrefab.Exists() || !dialogBox.Exists()) return;

        var line = World.Instantiate(sentencePrefab, dialogBox.Transform);
        line.Transform.LocalScale = Vector3.One;
        var text = line.GetComponentInChildren<Text>(true);
        var speaker = FpsActorController.instance.Exists() && FpsActorController.instance.actor.Exists()
            ? FpsActorController.instance.actor.id
            : "";
        // Without a local soldier the speaker is empty and the line starts with the colon.
        if (text != null) text.Value = speaker + ":" + multiLangConst.GetValue(word);
        // Queued before trimming, so the new line counts towards the limit and the oldest is
        // destroyed.
        sentences.Enqueue(line);
        while (sentences.Count > MAX_CHAT_LINES) World.Destroy(sentences.Dequeue());
        dialogBox.Alpha = 1f;
    }

    private void ShowSentencePanel(bool open)
    {
        if (shortcutSentence.Exists()) shortcutSentence.SetActive(open);
        var opener = sentenceButton.Exists() ? sentenceButton.GetComponent<Image>() : null;
        // Only the image is switched off; the button's object stays active.
        if (opener != null) opener.Enabled = !open;
        if (XButton.Exists()) XButton.SetActive(open);
    }
}
