namespace Flipside.Game;

/// <summary>
/// The share button. A desktop has no share sheet, so the subject and body go to the
/// clipboard, ready to paste into a message, and a line on screen says so.
/// </summary>
public class ShareAppLink : Behaviour
{
    public const string CopiedMessage = "Copied to the clipboard: paste it to a friend!";
    public const string FailedMessage = "Could not reach the clipboard.";
    public const float NoticeSeconds = 2.5f;

    public string subject = "eg. subject";
    public string body = "eg. body text";
    /// <summary>The on-screen line that confirms the copy (scene-set; optional).</summary>
    public Text? notice;
    /// <summary>What shows and hides with the line (its backing); the line's own object when unset.</summary>
    public GameObject? noticePanel;

    public void shareText()
    {
        bool ok = Clipboard.SetText(subject + "\n\n" + body);
        if (!notice.IsAlive()) return;
        notice.text = ok ? CopiedMessage : FailedMessage;
        (noticePanel ?? notice.gameObject).SetActive(true);
        CancelInvoke(nameof(hideNotice));
        Invoke(nameof(hideNotice), NoticeSeconds);
    }

    public void hideNotice()
    {
        var shown = noticePanel ?? (notice.IsAlive() ? notice.gameObject : null);
        if (shown.IsAlive()) shown.SetActive(false);
    }
}
