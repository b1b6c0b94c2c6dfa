using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// The actions a player can rebind, each a virtual button or one side of a virtual axis, and how a rebinding
/// changes the player's settings: the first keyboard or mouse key is replaced, the rest (arrows, pad) stay.
/// </summary>
public static class KeyActions
{
    public sealed record Entry(string Label, string Input, bool IsAxis, bool Positive);

    public static readonly Entry[] All =
    [
        new Entry("Move forward", "Vertical", true, true),
        new Entry("Move back", "Vertical", true, false),
        new Entry("Move left", "Horizontal", true, false),
        new Entry("Move right", "Horizontal", true, true),
        new Entry("Fire", "Fire1", false, false),
        new Entry("Aim", "Aim", false, false),
        new Entry("Run", "Fire2", false, false),
        new Entry("Crouch", "Crouch", false, false),
        new Entry("Jump", "Jump", false, false),
        new Entry("Reload", "Reload", false, false),
        new Entry("Grenade", "ThrowGrenade", false, false),
        new Entry("Melee", "Melee", false, false),
        new Entry("Weapon toggle", "Next", false, false),
        new Entry("Cycle weapons", "CycleWeapons", false, false),
        new Entry("Pause", "Pause", false, false),
    ];

    static bool IsPad(KeyCode k) => k >= KeyCode.JoystickButton0 && k <= KeyCode.JoystickButton9;

    /// <summary>The keys an action has now: the player's own, else the defaults.</summary>
    public static List<KeyCode> KeysOf(PlayerSettings s, Entry a)
    {
        var result = new List<KeyCode>();
        if (a.IsAxis)
        {
            if (s.Axes.TryGetValue(a.Input, out var mine))
            {
                foreach (var n in a.Positive ? mine.Positive : mine.Negative) if (PlayerSettings.ParseKey(n) is var k && k != KeyCode.None) result.Add(k);
                return result;
            }
            var d = InputBindings.Defaults().Axes[a.Input];
            result.AddRange(a.Positive ? d.Positive : d.Negative);
            return result;
        }
        if (s.Buttons.TryGetValue(a.Input, out var keys))
        {
            foreach (var n in keys) if (PlayerSettings.ParseKey(n) is var k && k != KeyCode.None) result.Add(k);
            return result;
        }
        if (InputBindings.Defaults().Buttons.TryGetValue(a.Input, out var dk)) result.AddRange(dk);
        return result;
    }

    /// <summary>The key the settings screen shows: the first that is not a pad button.</summary>
    public static KeyCode PrimaryOf(PlayerSettings s, Entry a)
    {
        foreach (var k in KeysOf(s, a)) if (!IsPad(k)) return k;
        return KeyCode.None;
    }

    public static void Rebind(PlayerSettings s, Entry a, KeyCode key)
    {
        var keys = KeysOf(s, a);
        int i = keys.FindIndex(k => !IsPad(k));
        if (i >= 0) keys[i] = key; else keys.Insert(0, key);
        // the same key twice in one action is one key
        for (int j = keys.Count - 1; j > 0; j--) if (keys.IndexOf(keys[j]) < j) keys.RemoveAt(j);
        var names = keys.ConvertAll(k => k.ToString());
        if (!a.IsAxis) { s.Buttons[a.Input] = names; return; }
        var other = new Entry(a.Label, a.Input, true, !a.Positive);
        var otherNames = KeysOf(s, other).ConvertAll(k => k.ToString());
        s.Axes[a.Input] = a.Positive
            ? new PlayerSettings.AxisKeys { Positive = names, Negative = otherNames }
            : new PlayerSettings.AxisKeys { Positive = otherNames, Negative = names };
    }

    /// <summary>Other actions that share one of this action's keyboard or mouse keys.</summary>
    public static List<Entry> ConflictsOf(PlayerSettings s, Entry a)
    {
        var mine = KeysOf(s, a).FindAll(k => !IsPad(k));
        var found = new List<Entry>();
        foreach (var other in All)
        {
            if (ReferenceEquals(other, a)) continue;
            foreach (var k in KeysOf(s, other))
                if (!IsPad(k) && mine.Contains(k)) { found.Add(other); break; }
        }
        return found;
    }

    /// <summary>A key's name as the screen shows it.</summary>
    public static string NameOf(KeyCode k) => k switch
    {
        KeyCode.None => "(none)",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(),
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        _ => k.ToString(),
    };
}
