/*
 * Turns the text of an input script into a list of actions sorted by time. Parse splits the text
 * into lines and hands each one with content to ParseLine, which cuts it into tokens, checks the
 * time, and then checks the arguments by verb. The first mistake throws a ScriptParseException
 * naming the line, so a caller gets the complete list or none. Numbers are read with the invariant
 * culture, so a script means the same on every machine.
 */
using System.Globalization;

namespace Stickmen.Platform;

/// <summary>
/// A new verb needs a case in ParseLine and one in ScriptPlayer.Run; if it lasts for a while,
/// ScriptPlayer.LastActionTime must know its duration too.
/// </summary>
public enum ScriptVerb { Click, ClickAt, ClickWorld, RightClickAt, RightClickWorld, Drag, Key, KeyDown, KeyUp, Log, MouseMove, Hold }

/// <summary>One line of a scripted-input file: an action at a time in seconds since the run started.</summary>
public sealed record ScriptAction(int Line, float Time, ScriptVerb Verb, string Text, float[] Numbers, KeyCode Key);

/// <summary>
/// The message starts with the line number, which Error puts there.
/// </summary>
public sealed class ScriptParseException(string message) : Exception(message);

/// <summary>
/// Parses scripted input: "TIME VERB ARGS" per line; "#" outside quotes starts a comment, on a line of its own or after an action.
/// Verbs: click "Name", click-at X Y, click-world X Y Z, right-click-at X Y, right-click-world X Y Z, drag X1 Y1 X2 Y2 SECONDS,
/// key NAME, key-down NAME, key-up NAME, hold NAME SECONDS, mouse-move DX DY SECONDS, log "text".
/// </summary>
public static class InputScript
{
    /// <summary>The latest time and the longest drag a script may ask for: a day of game time.</summary>
    public const float MaxSeconds = 86400f;

    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        // Splitting on the line feed alone is enough, as Trim below also drops the carriage return
        // of Windows line ends.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            actions.Add(ParseLine(i + 1, line));
        }
        // Stable: actions at the same time keep their file order.
        return actions.Select((a, idx) => (a, idx)).OrderBy(p => p.a.Time).ThenBy(p => p.idx).Select(p => p.a).ToList();
    }

    static ScriptAction ParseLine(int lineNo, string line)
    {
        var tokens = Tokenize(lineNo, line);
        if (tokens.Count < 2) throw Error(lineNo, "expected a time and an action");
        // NaN passes the test for negative values, so the finite check is what rejects it, along
        // with infinity. Exponents are allowed: 1e3 means 1000 seconds.
        if (!float.TryParse(tokens[0].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !float.IsFinite(time))
            throw Error(lineNo, $"'{tokens[0].Text}' is not a time in seconds");
        if (time > MaxSeconds) throw Error(lineNo, $"time {tokens[0].Text} is past {MaxSeconds} s (a day of game time)");
        var verbText = tokens[1].Text;
        var args = tokens.Skip(2).ToList();
        switch (verbText)
        {
            case "click": return new(lineNo, time, ScriptVerb.Click, OneString(lineNo, verbText, args), [], KeyCode.None);
            case "log": return new(lineNo, time, ScriptVerb.Log, OneString(lineNo, verbText, args), [], KeyCode.None);
            case "click-at": return new(lineNo, time, ScriptVerb.ClickAt, "", Numbers(lineNo, verbText, args, 2), KeyCode.None);
            case "click-world": return new(lineNo, time, ScriptVerb.ClickWorld, "", Numbers(lineNo, verbText, args, 3), KeyCode.None);
            case "right-click-at": return new(lineNo, time, ScriptVerb.RightClickAt, "", Numbers(lineNo, verbText, args, 2), KeyCode.None);
            case "right-click-world": return new(lineNo, time, ScriptVerb.RightClickWorld, "", Numbers(lineNo, verbText, args, 3), KeyCode.None);
            case "drag":
            {
                // The order is kept in Numbers: start X and Y, end X and Y, then seconds at index
                // 4, where ScriptPlayer reads the duration.
                var n = Numbers(lineNo, verbText, args, 5);
                if (n[4] < 0) throw Error(lineNo, "drag duration must not be negative");
                if (n[4] > MaxSeconds) throw Error(lineNo, $"drag duration {args[4].Text} is longer than {MaxSeconds} s (a day of game time)");
                return new(lineNo, time, ScriptVerb.Drag, "", n, KeyCode.None);
            }
            case "mouse-move":
            {
                // Numbers holds DX, DY and then the duration at index 2. DX and DY may be
                // negative, the duration may not.
                var n = Numbers(lineNo, verbText, args, 3);
                if (n[2] < 0) throw Error(lineNo, "mouse-move duration must not be negative");
                return new(lineNo, time, ScriptVerb.MouseMove, "", n, KeyCode.None);
            }
            case "hold":
            {
                if (args.Count != 2) throw Error(lineNo, "hold takes a key name and a duration in seconds, e.g. hold W 1.5");
                var key = KeyOf(lineNo, args[0].Text);
                // The key name is skipped, so the duration ends up at index 0 of Numbers.
                var n = Numbers(lineNo, verbText, args.Skip(1).ToList(), 1);
                if (n[0] < 0) throw Error(lineNo, "hold duration must not be negative");
                return new(lineNo, time, ScriptVerb.Hold, "", n, key);
            }
            case "key" or "key-down" or "key-up":
            {
                if (args.Count != 1) throw Error(lineNo, $"{verbText} takes one key name");
                var key = KeyOf(lineNo, args[0].Text);
                var verb = verbText == "key" ? ScriptVerb.Key : verbText == "key-down" ? ScriptVerb.KeyDown : ScriptVerb.KeyUp;
                return new(lineNo, time, verb, "", [], key);
            }
            default: throw Error(lineNo, $"unknown action '{verbText}' (click, click-at, click-world, right-click-at, right-click-world, drag, key, key-down, key-up, hold, mouse-move, log)");
        }
    }

    static KeyCode KeyOf(int lineNo, string text)
    {
        // Enum.TryParse also accepts numeric text, so "5" would pass as whatever key has that
        // value; the int test turns it away. None and Count are members of the enum but not keys
        // to press. Case doesn't matter: "escape" works like "Escape".
        if (!Enum.TryParse<KeyCode>(text, ignoreCase: true, out var key) || key is KeyCode.None or KeyCode.Count || int.TryParse(text, out _))
            throw Error(lineNo, $"unknown key '{text}' (for example Escape, Space, Return, A, Alpha1, LeftArrow)");
        return key;
    }

    /// <summary>
    /// Quoted tells an empty quoted text, which is a valid argument, from a missing one.
    /// </summary>
    readonly record struct Token(string Text, bool Quoted);

    static List<Token> Tokenize(int lineNo, string line)
    {
        var list = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            // Tested only where a token begins: Play#1 stays one token, while Play #1 ends after
            // Play.
            if (line[i] == '#') break;   // the rest of the line is a comment
            if (line[i] == '"')
            {
                // There are no escapes, so a quoted text can't contain a quote mark. It can hold
                // spaces and "#".
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw Error(lineNo, "a quoted text is not closed");
                list.Add(new Token(line[(i + 1)..end], true));
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            // A bare token runs to the next white space, and a quote mark inside it is an ordinary
            // character.
            list.Add(new Token(line[start..i], false));
        }
        return list;
    }

    static string OneString(int lineNo, string verb, List<Token> args)
    {
        // A single bare word will do as well: click Play equals click "Play", but click Play Now
        // has two arguments and fails.
        if (args.Count != 1 || (!args[0].Quoted && args[0].Text.Length == 0)) throw Error(lineNo, $"{verb} takes one quoted text, e.g. {verb} \"Play\"");
        return args[0].Text;
    }

    static float[] Numbers(int lineNo, string verb, List<Token> args, int count)
    {
        // Extra numbers are refused like missing ones, so callers can index the result up to count
        // without checking.
        if (args.Count != count) throw Error(lineNo, $"{verb} takes {count} numbers");
        var n = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(args[i].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i]))
                throw Error(lineNo, $"'{args[i].Text}' is not a number");
        return n;
    }

    static ScriptParseException Error(int line, string message) => new($"script line {line}: {message}");
}
