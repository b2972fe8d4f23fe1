using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Tilefall.platform;

namespace Tilefall.levels;

/// <summary>The actions a player may give keys of their own.</summary>
public enum KeyAction
{
    Up,
    Down,
    Left,
    Right,
    Restart,
    Next,
}

/// <summary>
/// The settings for eyes and hands, stored and applied at once: text size (100 to 150 %), a high-contrast look,
/// reduced motion, and keys of the player's own for the four moves, Restart and Next. Each has a key of its own in
/// the store; a value of the wrong kind or out of range reads as its default, so a damaged row never locks a player
/// out of their keys.
/// </summary>
public static class AccessOptions
{
    public const string TextSizeKey = "TextSize";

    public const string HighContrastKey = "HighContrast";

    public const string ReduceMotionKey = "ReduceMotion";

    public const string KeyMapKey = "KeyMap";

    public const int MinTextSize = 100;

    public const int MaxTextSize = 150;

    public const int TextSizeStep = 10;

    /// <summary>Keys that already mean something everywhere and cannot be given to an action.</summary>
    private static readonly Key[] _reserved =
    [
        Key.None, Key.Escape, Key.Tab, Key.Backspace, Key.Space, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.F11, Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl, Key.LeftAlt, Key.RightAlt, Key.M, Key.G,
    ];

    private static readonly Key[] _defaults = [Key.W, Key.S, Key.A, Key.D, Key.R, Key.Enter];

    private static readonly Key[] _keys = (Key[])_defaults.Clone();

    /// <summary>The game-pad's own buttons for each action, as the settings panel shows them.</summary>
    public static string PadText(KeyAction action) => action switch
    {
        KeyAction.Up => "d-pad / stick up",
        KeyAction.Down => "d-pad / stick down",
        KeyAction.Left => "d-pad / stick left",
        KeyAction.Right => "d-pad / stick right",
        KeyAction.Restart => "Y / triangle",
        _ => "A / cross",
    };

    /// <summary>The game-pad's north button (Y, triangle): Restart.</summary>
    public const int RestartPadButton = 3;

    internal static void ResetStatics() => Array.Copy(_defaults, _keys, _keys.Length);

    /// <summary>The key of an action now.</summary>
    public static Key KeyOf(KeyAction action) => _keys[(int)action];

    public static Key DefaultKey(KeyAction action) => _defaults[(int)action];

    /// <summary>True when <paramref name="key"/> may be given to an action (Enter only to Next, where it already is).</summary>
    public static bool CanBind(KeyAction action, Key key) =>
        Array.IndexOf(_reserved, key) < 0 && Enum.IsDefined(key) && (key != Key.Enter || action == KeyAction.Next);

    public static int TextSize(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var v = store.GetInt(TextSizeKey, MinTextSize);
        return v is >= MinTextSize and <= MaxTextSize ? v : MinTextSize;
    }

    public static bool HighContrast(PreferencesStore store) => Flag(store, HighContrastKey);

    public static bool ReduceMotion(PreferencesStore store) => Flag(store, ReduceMotionKey);

    public static void SetTextSize(World world, int percent)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Store.SetInt(TextSizeKey, Math.Clamp(percent, MinTextSize, MaxTextSize));
        Apply(world);
    }

    public static void SetHighContrast(World world, bool on)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Store.SetInt(HighContrastKey, on ? 1 : 0);
        Apply(world);
    }

    public static void SetReduceMotion(World world, bool on)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Store.SetInt(ReduceMotionKey, on ? 1 : 0);
        Apply(world);
    }

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/>; an action that had it takes the old key in
    /// exchange, so no two actions ever share one. False, and nothing changes, for a key that cannot be given.
    /// </summary>
    public static bool Bind(World world, KeyAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(world);
        Read(world.Store);
        if (!CanBind(action, key))
        {
            return false;
        }

        var old = _keys[(int)action];
        var other = Array.IndexOf(_keys, key);
        if (other >= 0)
        {
            _keys[other] = old;
        }

        _keys[(int)action] = key;
        world.Store.SetString(KeyMapKey, Write());
        Apply(world);
        return true;
    }

    /// <summary>Every action back to its own key.</summary>
    public static void ResetKeys(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Store.DeleteKey(KeyMapKey);
        Apply(world);
    }

    /// <summary>Reads the stored settings and puts them to work: text size, look, motion, the axes' keys.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = world.Store;
        world.Ui.TextScale = TextSize(store) / 100f;
        UiStyle.HighContrast = HighContrast(store);
        UiStyle.ReducedMotion = ReduceMotion(store);
        Read(store);
        world.Input.SetMoveKeys(KeyOf(KeyAction.Up), KeyOf(KeyAction.Down), KeyOf(KeyAction.Left), KeyOf(KeyAction.Right));
    }

    /// <summary>The name a key is shown by.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Zero or Key.One or Key.Two or Key.Three or Key.Four or Key.Five or Key.Six or Key.Seven or Key.Eight or Key.Nine =>
            ((int)key - (int)Key.Zero).ToString(CultureInfo.InvariantCulture),
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        _ => key.ToString(),
    };

    // "Up=W;Down=S;..." by the key's name; an entry that is not a key, a reserved one, or one given twice keeps
    // its action's default (and the whole map its defaults when that would give one key twice).
    private static void Read(PreferencesStore store)
    {
        Array.Copy(_defaults, _keys, _keys.Length);
        var text = store.GetString(KeyMapKey, string.Empty);
        if (string.IsNullOrEmpty(text) || text.Length > 400)
        {
            return;
        }

        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0
                || !Enum.TryParse<KeyAction>(part.AsSpan(0, eq), ignoreCase: false, out var action) || !Enum.IsDefined(action)
                || !Enum.TryParse<Key>(part.AsSpan(eq + 1), ignoreCase: false, out var key) || !CanBind(action, key))
            {
                continue;
            }

            _keys[(int)action] = key;
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            if (Array.IndexOf(_keys, _keys[i]) != i)
            {
                Array.Copy(_defaults, _keys, _keys.Length);
                return;
            }
        }
    }

    private static string Write()
    {
        var text = new StringBuilder();
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            text.Append(action).Append('=').Append(_keys[(int)action]).Append(';');
        }

        return text.ToString();
    }

    private static bool Flag(PreferencesStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, 0) > 0;
    }
}
