using System.Text;

namespace Flipside.Content;

/// <summary>
/// A line of help that names the riding keys as the player has bound them: each {action} in
/// the template (throttle, brake, leanBack, leanForward, jump, pause) becomes that action's
/// keys ("Up/W"); written in capitals ({THROTTLE}) it becomes "UP / W". Rewritten only when
/// the bindings change.
/// </summary>
public sealed class BoundKeysText : Behaviour
{
    public string template = "";
    /// <summary>Only this key slot of each action (−1: all of them).</summary>
    public int slot = -1;
    Text? text;
    int shown = -1;

    /// <summary>Puts the behaviour on a label and fills it in at once.</summary>
    public static Text Bind(Text label, string template, int slot = -1)
    {
        var b = label.gameObject.AddComponent<BoundKeysText>();
        b.template = template;
        b.slot = slot;
        label.text = Expand(template, slot);
        return label;
    }

    protected override void Awake() => text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        var v = RideBindings.current.version;
        if (v == shown || text == null) return;
        shown = v;
        text.text = Expand(template, slot);
    }

    /// <summary>The template with each action's keys in place.</summary>
    public static string Expand(string template, int slot = -1)
    {
        var sb = new StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            int close = template[i] == '{' ? template.IndexOf('}', i) : -1;
            if (close < 0)
            {
                sb.Append(template[i]);
                continue;
            }
            var token = template[(i + 1)..close];
            bool capitals = token.Length > 0 && token.All(c => !char.IsLower(c));
            RideAction? found = null;
            for (int a = 0; a < RideBindings.ActionCount; a++)
                if (string.Equals(RideBindings.Id((RideAction)a), token, StringComparison.OrdinalIgnoreCase)) found = (RideAction)a;
            if (found is not { } action)
            {
                sb.Append(template, i, close - i + 1);
                i = close;
                continue;
            }
            int n = 0;
            for (int s = 0; s < BindingSet.KeySlots; s++)
            {
                if (slot >= 0 && s != slot) continue;
                if (RideBindings.current.Key(action, s) is not { } key) continue;
                if (n++ > 0) sb.Append(capitals ? " / " : "/");
                var label = BindingSet.KeyLabel(key);
                sb.Append(capitals ? label.ToUpperInvariant() : label);
            }
            // a slot left empty falls back to the action's first key
            if (n == 0 && RideBindings.current.Key(action, 0) is { } first)
                sb.Append(capitals ? BindingSet.KeyLabel(first).ToUpperInvariant() : BindingSet.KeyLabel(first));
            i = close;
        }
        return sb.ToString();
    }
}
