/*
 * Turns a run into text and back, storing each frame as its difference from the one before. ToText
 * walks the frames with the last one in hand and writes the fields that changed; Parse mirrors it,
 * starting each frame as a copy of the previous one and laying the line's fields over it. The two
 * must change together: header order, field letters and separators are known only to them.
 * Malformed fields are mostly refused with a FormatException naming the line, counted from 1.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantage.Engine;

namespace Vantage.Content.Replay;

/// <summary>
/// One mission run as the seed, the mission, the player's store as it was at the start, and what the host handed
/// the engine every frame from the first one: nothing the game can work out again. A text file: a few header
/// lines, then one line per frame holding its time step and only the input that changed since the frame before.
/// </summary>
public sealed class RunRecording
{
    /// <summary>
    /// Parse compares the whole first line with this, so a file that carries any other format
    /// number is refused before anything else is read.
    /// </summary>
    const string Magic = "vantage-run 1";
    /// <summary>
    /// Numbers must not follow the machine's culture: a decimal comma would collide with the comma
    /// between x and y.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public int Seed { get; init; }
    public (int City, int Group, int Mission) Mission { get; init; }
    /// <summary>Whether the simulated advertisements were on.</summary>
    public bool Ads { get; init; }
    /// <summary>The store file's text when the run began; empty for a fresh player.</summary>
    public string Store { get; init; } = "";
    public List<InputFrame> Frames { get; init; } = [];

    public void Save(string path)
    {
        // GetFullPath gives a bare file name the current directory as its parent; the result is
        // null only for a root, where there is nothing to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToText());
    }

    public static RunRecording Load(string path) => Parse(File.ReadAllText(path));

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(Inv)).Append('\n');
        sb.Append(Inv, $"mission {Mission.City}/{Mission.Group}/{Mission.Mission}\n");
        sb.Append("ads ").Append(Ads ? "on" : "off").Append('\n');
        // Base64 keeps line breaks and spaces of the store out of this line-based format. The dash
        // for an empty store cannot be mistaken for data, as it is not in the Base64 alphabet used
        // here.
        sb.Append("store ").Append(Store.Length == 0 ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(Store))).Append('\n');
        // The count lets Parse tell a file that was cut short from a complete one.
        sb.Append("frames ").Append(Frames.Count.ToString(Inv)).Append('\n');
        // While this is null the comparisons below come out as different, so the first frame
        // writes its screen size, keys, pointer, buttons and fingers even when they are zero or
        // empty.
        InputFrame? last = null;
        foreach (var f in Frames)
        {
            // The time step comes first, without a letter, and is written even if nothing else
            // changed.
            sb.Append(F(f.Delta));
            if (last?.ScreenSize != f.ScreenSize) sb.Append(" s=").Append(V(f.ScreenSize));
            // Compared by content and order, not by reference. Releasing the last key writes a
            // bare "k=", which Parse reads as an empty list.
            if (last == null || !last.Held.SequenceEqual(f.Held)) sb.Append(" k=").Append(string.Join(',', f.Held));
            if (last?.Pointer != f.Pointer) sb.Append(" p=").Append(V(f.Pointer));
            if (last?.Buttons != f.Buttons) sb.Append(" b=").Append(f.Buttons.ToString(Inv));
            // Wheel and typed text belong to one frame only: they are written when present, not
            // when changed, and Parse clears them on each new line.
            if (f.Wheel != 0) sb.Append(" w=").Append(F(f.Wheel));
            if (f.Typed.Length > 0) sb.Append(" t=").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(f.Typed)));
            // Fingers are split by semicolons because a position already holds a comma. Finger 1
            // at 10,20, down and not cancelled, becomes "1:10,20:1:0".
            if (last == null || !last.Fingers.SequenceEqual(f.Fingers))
                sb.Append(" f=").Append(string.Join(';', f.Fingers.Select(x => $"{x.Id.ToString(Inv)}:{V(x.Position)}:{(x.Down ? 1 : 0)}:{(x.Cancelled ? 1 : 0)}")));
            // A first frame without a pad writes nothing; a pad that goes away later writes "-".
            // The text goes in unencoded, so it must hold no space, which would end the field.
            if ((last?.Pad ?? "") != f.Pad) sb.Append(" g=").Append(f.Pad.Length == 0 ? "-" : f.Pad);
            sb.Append('\n');
            last = f;
        }
        return sb.ToString();
    }

    /// <summary>A gamepad's state ("-" for none), checked as it is read.</summary>
    static string Pad(string value, int line)
    {
        if (value == "-") return "";
        // The state built here is thrown away; applying the text only proves it readable, so a bad
        // one fails at load with its line number.
        try { new GamepadState().Apply(value); }
        catch (FormatException e) { throw new FormatException($"line {line}: {e.Message}"); }
        return value;
    }

    public static RunRecording Parse(string text)
    {
        var lines = text.Replace("\r", "").TrimEnd('\n').Split('\n');
        // Index of the next line to read. Header moves it on, so right after a call it equals the
        // 1-based number of the line just read: 2 after the seed.
        int at = 0;
        string Header(string key)
        {
            if (at >= lines.Length || !lines[at].StartsWith(key + " ", StringComparison.Ordinal))
                throw new FormatException($"line {at + 1}: \"{key} ...\" expected");
            return lines[at++][(key.Length + 1)..];
        }
        if (lines.Length == 0 || lines[0] != Magic) throw new FormatException($"line 1: not a run recording (\"{Magic}\" expected)");
        at = 1;
        int seed = Int(Header("seed"), at);
        var ids = Header("mission").Split('/');
        if (ids.Length != 3) throw new FormatException($"line {at}: mission ids city/group/mission expected");
        bool ads = Header("ads") == "on";
        var store = Header("store");
        int count = Int(Header("frames"), at);
        var frames = new List<InputFrame>(count);
        InputFrame previous = new(0, Vector2.Zero, [], Vector2.Zero, 0, 0, "", []);
        for (int i = 0; i < count; i++, at++)
        {
            if (at >= lines.Length) throw new FormatException($"the recording ends after {i} of its {count} frames");
            var parts = lines[at].Split(' ');
            // The copy is shallow, so frames with unchanged keys or fingers share those
            // collections with the frame before; do not alter them in place.
            var f = previous with { Delta = Float(parts[0], at + 1), Wheel = 0, Typed = "" };
            foreach (var part in parts.Skip(1))
            {
                if (part.Length < 2 || part[1] != '=') throw new FormatException($"line {at + 1}: \"{part}\" is not a field");
                // In "s=1920,1080" the letter is 's' and the value "1920,1080".
                var value = part[2..];
                f = part[0] switch
                {
                    's' => f with { ScreenSize = Vec(value, at + 1) },
                    'k' => f with { Held = value.Length == 0 ? [] : [.. value.Split(',').Select(k => Enum.TryParse<Key>(k, out var key) ? key : throw new FormatException($"line {at + 1}: no key \"{k}\""))] },
                    'p' => f with { Pointer = Vec(value, at + 1) },
                    'b' => f with { Buttons = Int(value, at + 1) },
                    'w' => f with { Wheel = Float(value, at + 1) },
                    't' => f with { Typed = Encoding.UTF8.GetString(Convert.FromBase64String(value)) },
                    'f' => f with { Fingers = value.Length == 0 ? [] : [.. value.Split(';').Select(x => Finger(x, at + 1))] },
                    'g' => f with { Pad = Pad(value, at + 1) },
                    _ => throw new FormatException($"line {at + 1}: unknown field \"{part[0]}\""),
                };
            }
            frames.Add(f);
            previous = f;
        }
        return new RunRecording
        {
            Seed = seed,
            Mission = (Int(ids[0], 3), Int(ids[1], 3), Int(ids[2], 3)),
            Ads = ads,
            Store = store == "-" ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(store)),
            Frames = frames,
        };
    }

    /// <summary>
    /// "R" writes enough digits for Float to get the identical value back, which a faithful replay
    /// needs.
    /// </summary>
    static string F(float v) => v.ToString("R", Inv);
    static string V(Vector2 v) => F(v.X) + "," + F(v.Y);

    static int Int(string s, int line) =>
        int.TryParse(s, NumberStyles.Integer, Inv, out var v) ? v : throw new FormatException($"line {line}: \"{s}\" is not a whole number");

    static float Float(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, Inv, out var v) ? v : throw new FormatException($"line {line}: \"{s}\" is not a number");

    static Vector2 Vec(string s, int line)
    {
        var xy = s.Split(',');
        if (xy.Length != 2) throw new FormatException($"line {line}: \"{s}\" is not x,y");
        return new Vector2(Float(xy[0], line), Float(xy[1], line));
    }

    static InputFrame.Finger Finger(string s, int line)
    {
        var p = s.Split(':');
        if (p.Length != 4) throw new FormatException($"line {line}: \"{s}\" is not a finger id:x,y:down:cancelled");
        return new InputFrame.Finger(Int(p[0], line), Vec(p[1], line), p[2] == "1", p[3] == "1");
    }
}
