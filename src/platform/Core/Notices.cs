namespace Flipside.Platform;

/// <summary>
/// Short messages for the player about the game itself (saving, the data folder), shown on
/// screen for a few seconds by the desktop host. A text already on screen is not shown twice.
/// Safe from any thread.
/// </summary>
public sealed class Notices
{
    public const double ShowSeconds = 8;

    public readonly record struct Notice(string text, double postedAt);

    readonly object gate = new();
    readonly List<Notice> all = new();
    double now;

    /// <summary>Posts a notice unless the same text is still on screen.</summary>
    public void Post(string text)
    {
        lock (gate)
        {
            for (int i = all.Count - 1; i >= 0; i--)
                if (all[i].text == text && now - all[i].postedAt <= ShowSeconds) return;
            all.Add(new Notice(text, now));
        }
    }

    /// <summary>Every notice posted so far, oldest first.</summary>
    public IReadOnlyList<Notice> All
    {
        get { lock (gate) return all.ToArray(); }
    }

    /// <summary>Moves the notices' clock (real time, so a paused game still shows them).</summary>
    public void Tick(double unscaledTime)
    {
        lock (gate) now = unscaledTime;
    }

    /// <summary>The notices to show now into <paramref name="into"/> (cleared first), with how far each has faded in [0, 1].</summary>
    public void Visible(List<(string text, float alpha)> into)
    {
        into.Clear();
        lock (gate)
        {
            for (int i = 0; i < all.Count; i++)
            {
                double age = now - all[i].postedAt;
                if (age < 0 || age > ShowSeconds) continue;
                float alpha = (float)Math.Clamp(Math.Min(age / 0.25, (ShowSeconds - age) / 0.75), 0, 1);
                into.Add((all[i].text, alpha));
            }
        }
    }
}
