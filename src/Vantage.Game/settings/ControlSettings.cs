using System.Text;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// How the aim answers the player and which keys do what: look and scope sensitivity, inverted vertical look and
/// one key for each <see cref="ControlAction"/>. Kept under their own keys; everything reads them each frame, so
/// a change is felt at once, also in a running mission. The bindings are one text, so a swap is one write.
/// </summary>
public static class ControlSettings
{
    public const string LookSensitivityKey = "LookSensitivity";
    public const string ScopeSensitivityKey = "ScopeSensitivity";
    public const string InvertLookKey = "InvertLook";
    public const string BindingsKey = "KeyBindings";

    public const float MinSensitivity = 0.25f, MaxSensitivity = 4f;

    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    static readonly Key[] Defaults =
    [
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.E, Key.Q, Key.Z, Key.Escape, Key.LeftShift, Key.F12, Key.F11,
    ];

    /// <summary>Second keys that turn the view as long as no binding uses them.</summary>
    static readonly Key[] TurnSeconds = [Key.A, Key.D, Key.W, Key.S];

    public static Key DefaultKey(ControlAction a) => Defaults[(int)a];

    static readonly RuntimeLocal<ChangeEvent?> changed = new();

    /// <summary>Raised after any control setting is stored.</summary>
    public static ChangeEvent Changed => changed.Value ??= new ChangeEvent();

    static KeyValueStore? S => Runtime.Current?.Store;

    public static float LookSensitivity
    {
        get => ClampSensitivity(S?.GetFloat(LookSensitivityKey, 1f) ?? 1f);
        set => SetFloat(LookSensitivityKey, ClampSensitivity(value));
    }

    public static float ScopeSensitivity
    {
        get => ClampSensitivity(S?.GetFloat(ScopeSensitivityKey, 1f) ?? 1f);
        set => SetFloat(ScopeSensitivityKey, ClampSensitivity(value));
    }

    public static bool InvertLook
    {
        get => S?.GetInt(InvertLookKey, 0) == 1;
        set
        {
            if (S is not { } s || InvertLook == value) return;
            s.SetInt(InvertLookKey, value ? 1 : 0);
            Changed.Raise();
        }
    }

    /// <summary>Out of range or unreadable reads as the nearest sensible value, so a damaged save cannot stop the aim.</summary>
    static float ClampSensitivity(float v) => float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;

    static void SetFloat(string key, float value)
    {
        if (S is not { } s || s.GetFloat(key, 1f) == value) return;
        s.SetFloat(key, value);
        Changed.Raise();
    }

    // ---------------- bindings ----------------

    static readonly RuntimeLocal<(string? Text, Key[] Keys)> parsed = new((null, Defaults));

    public static Key KeyFor(ControlAction a) => Bindings(S)[(int)a];

    /// <summary>The same for a host that holds the store itself (read before the frame's runtime is current).</summary>
    public static Key KeyFor(KeyValueStore store, ControlAction a)
    {
        // read every frame by the host: parsed again only when the stored text changes
        var text = store.GetString(BindingsKey, "");
        var cache = hostParsed;
        if (cache.Text != text) hostParsed = cache = new HostCache(text, Parse(text));
        return cache.Keys[(int)a];
    }

    sealed record HostCache(string Text, Key[] Keys);
    static volatile HostCache hostParsed = new("", Defaults);

    /// <summary>The action a key is bound to, if any.</summary>
    public static ControlAction? ActionOf(Key key)
    {
        var keys = Bindings(S);
        int i = Array.IndexOf(keys, key);
        return i < 0 ? null : (ControlAction)i;
    }

    static Key[] Bindings(KeyValueStore? store)
    {
        if (store == null) return Defaults;
        var text = store.GetString(BindingsKey, "");
        var cache = parsed.Value;
        if ((object?)cache.Text == text || cache.Text == text) return cache.Keys;
        var keys = Parse(text);
        parsed.Value = (text, keys);
        return keys;
    }

    /// <summary>"Fire=Space,Pause=P" ("None": unbound): actions left out or unknown keep their default; a key taken twice, see below.</summary>
    static Key[] Parse(string text)
    {
        var keys = (Key[])Defaults.Clone();
        if (text.Length == 0) return keys;
        foreach (var part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            if (eq < 0 || !Enum.TryParse<ControlAction>(part[..eq], out var a) || !Enum.IsDefined(a)) continue;
            if (!Enum.TryParse<Key>(part[(eq + 1)..], out var k) || !Enum.IsDefined(k)) continue;
            keys[(int)a] = k;
        }
        // a key bound twice (a hand-edited save) keeps only its first action; the later one goes back to its default if that is free
        for (int i = 0; i < keys.Length; i++)
            for (int j = 0; j < i && keys[i] != Key.None; j++)
                if (keys[j] == keys[i]) { keys[i] = Array.IndexOf(keys, Defaults[i]) < 0 ? Defaults[i] : Key.None; break; }
        return keys;
    }

    static string Format(Key[] keys)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Actions[i]).Append('=').Append(keys[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Binds a key to an action. A key bound to another action swaps: that action takes this one's old key, so no
    /// key ever does two things. Escape is the way out of a capture and stays with the pause it starts with.
    /// </summary>
    public static void Bind(ControlAction action, Key key)
    {
        if (S is not { } s || key == Key.None) return;
        var keys = (Key[])Bindings(s).Clone();
        var old = keys[(int)action];
        if (old == key) return;
        int other = Array.IndexOf(keys, key);
        keys[(int)action] = key;
        if (other >= 0)
        {
            // only the pause keeps Escape (it steps back everywhere): another action swapped onto it gets its own default back, if free
            var given = old == Key.Escape && (ControlAction)other != ControlAction.Pause ? Defaults[other] : old;
            keys[other] = Array.IndexOf(keys, given) < 0 ? given : Key.None;
        }
        s.SetString(BindingsKey, Format(keys));
        Apply();
        Changed.Raise();
    }

    /// <summary>Every control back to how the game comes: keys, both sensitivities and the look, in one write.</summary>
    public static void RestoreDefaults()
    {
        if (S is not { } s) return;
        using (s.Batch())
        {
            s.Delete(BindingsKey);
            s.Delete(LookSensitivityKey);
            s.Delete(ScopeSensitivityKey);
            s.Delete(InvertLookKey);
        }
        Apply();
        Changed.Raise();
    }

    /// <summary>Hands the turning keys to the input's axes, with WASD as second keys where no binding took them.</summary>
    public static void Apply()
    {
        if (Runtime.Current is not { } r) return;
        var keys = Bindings(r.Store);
        Key Second(int i) => Array.IndexOf(keys, TurnSeconds[i]) < 0 ? TurnSeconds[i] : Key.None;
        r.Input.SetAxisKeys(keys[(int)ControlAction.TurnLeft], keys[(int)ControlAction.TurnRight],
            keys[(int)ControlAction.TurnUp], keys[(int)ControlAction.TurnDown], Second(0), Second(1), Second(2), Second(3));
    }

    /// <summary>
    /// The gamepad's fixed button for an action: right trigger fires, left trigger holds the zoom, the bumpers step
    /// it, Start pauses, the left stick's press holds the breath. The left stick turns (see <see cref="PlayerLook"/>).
    /// </summary>
    public static PadButton? PadFor(ControlAction a) => a switch
    {
        ControlAction.Fire => PadButton.RightTrigger,
        ControlAction.HoldZoom => PadButton.LeftTrigger,
        ControlAction.ZoomIn => PadButton.RightBumper,
        ControlAction.ZoomOut => PadButton.LeftBumper,
        ControlAction.Pause => PadButton.Start,
        ControlAction.SteadyBreath => PadButton.LeftStick,
        _ => null,
    };

    /// <summary>The action's key or its gamepad button is held: the one question game code asks.</summary>
    public static bool Held(ControlAction a) =>
        Runtime.Current is { } r && (r.Input.GetKey(KeyFor(a)) || (PadFor(a) is { } b && r.Input.Pad.Get(b)));

    public static bool Pressed(ControlAction a) =>
        Runtime.Current is { } r && (r.Input.GetKeyDown(KeyFor(a)) || PadPressed(a));

    public static bool PadPressed(ControlAction a) => Runtime.Current is { } r && PadFor(a) is { } b && r.Input.Pad.GetDown(b);
}
