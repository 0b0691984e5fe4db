/*
 * Formats a global or world record as indented JSON in one character buffer that is kept between
 * calls. Each Write resets the state with Begin, emits the fields in a fixed order and returns a
 * span over the buffer. Open, Close and Item share the depth and the first-item flag, which decide
 * the indentation and the commas, so each Open needs its matching Close. Value methods write the
 * name through Name and then the value, and everything reaches the buffer after Reserve has made
 * room.
 */
using System.Globalization;

namespace Vantrel.Idle;

/// <summary>
/// Writes the two saved records as the shared JSON settings do (indented by two spaces, every field, enums as
/// numbers, round-trip floats, non-finite floats as strings), straight into a reused buffer: a save makes no garbage
/// beyond the buffer's growth.
/// </summary>
internal sealed class SaveJsonWriter
{
    /// <summary>
    /// Grows through Reserve and is never shrunk, so later saves reuse the largest size reached.
    /// </summary>
    private char[] _buffer = new char[32 * 1024];
    private int _length;
    private int _depth;
    /// <summary>
    /// True while the innermost open bracket has no item yet; it decides whether a comma comes
    /// before the next item and whether the closing bracket gets its own line.
    /// </summary>
    private bool _first;

    /// <summary>
    /// A view of the live buffer, not a copy: use it up before the next Write, which starts again
    /// at index 0.
    /// </summary>
    public ReadOnlySpan<char> Span => _buffer.AsSpan(0, _length);

    /// <summary>
    /// The names here are written out by hand and must equal the record's field names, so a field
    /// added to the record is saved only once it has a line here too.
    /// </summary>
    public ReadOnlySpan<char> Write(SaveDataGlobal g)
    {
        Begin();
        Open('{');
        Int("Version", g.Version);
        Float("GlobalCash", g.GlobalCash);
        Float("GameTime", g.GameTime);
        Bool("HasSound", g.HasSound);
        Bool("HasMusic", g.HasMusic);
        Bool("HasHaptic", g.HasHaptic);
        String("WorldId", g.WorldId);
        Bool("CanSwitchWorld", g.CanSwitchWorld);
        Bool("HasSwitchWorld", g.HasSwitchWorld);
        Close('}');
        return Span;
    }

    public ReadOnlySpan<char> Write(SaveDataWorld w)
    {
        Begin();
        Open('{');
        String("Id", w.Id);
        Float("LevelTime", w.LevelTime);
        Float("Cash", w.Cash);
        Int("Xp", w.Xp);
        Int("UpgradeCount", w.UpgradeCount);
        Int("Customers", w.Customers);
        // Array returns true only for a non-empty list, which is why the loop may use the list
        // without a null check and why Close belongs inside the block.
        if (Array("Stations", w.Stations?.Count))
        {
            foreach (var s in w.Stations!)
            {
                Item();
                Open('{');
                String("id", s.id);
                Int("level", s.level);
                Float("progress", s.progress);
                Float("timeUpgraded", s.timeUpgraded);
                Strings("shelfProductGuids", s.shelfProductGuids);
                Close('}');
            }
            Close(']');
        }
        if (Array("MoneyStacks", w.MoneyStacks?.Count))
        {
            foreach (var m in w.MoneyStacks!)
            {
                Item();
                Open('{');
                String("Id", m.Id);
                Float("Amount", m.Amount);
                Close('}');
            }
            Close(']');
        }
        Strings("SpawnsConsumed", w.SpawnsConsumed);
        if (Array("Spawners", w.Spawners?.Count))
        {
            foreach (var s in w.Spawners!)
            {
                Item();
                Open('{');
                String("uid", s.uid);
                Float("nextSpawnTime", s.nextSpawnTime);
                Close('}');
            }
            Close(']');
        }
        // The player is a struct, so there is no null case and the object is written even for a
        // new world.
        Name("Player");
        var p = w.Player;
        Open('{');
        Name("position");
        Open('{');
        Float("x", p.position.X);
        Float("y", p.position.Y);
        Float("z", p.position.Z);
        Close('}');
        Name("rotation");
        Open('{');
        Float("x", p.rotation.X);
        Float("y", p.rotation.Y);
        Float("z", p.rotation.Z);
        Float("w", p.rotation.W);
        Close('}');
        String("character", p.character);
        Name("upgrades");
        Agent(p.upgrades);
        Strings("carryProductGuids", p.carryProductGuids);
        Close('}');
        if (Array("AgentDefinitions", w.AgentDefinitions?.Count))
        {
            foreach (var a in w.AgentDefinitions!)
            {
                Item();
                Agent(a);
            }
            Close(']');
        }
        if (Array("StationUpgrades", w.StationUpgrades?.Count))
        {
            foreach (var u in w.StationUpgrades!)
            {
                Item();
                Open('{');
                String("guid", u.guid);
                Int("levelProductionTime", u.levelProductionTime);
                Int("levelCapacity", u.levelCapacity);
                Close('}');
            }
            Close(']');
        }
        if (Array("Stats", w.Stats?.Count))
        {
            foreach (var s in w.Stats!)
            {
                Item();
                Open('{');
                // Stored as the enum's number, so the saved meaning follows the numbering and not
                // the member name.
                Int("type", (int)s.type);
                Int("value", s.value);
                Close('}');
            }
            Close(']');
        }
        Strings("TasksCompleted", w.TasksCompleted);
        Strings("QuestsCompleted", w.QuestsCompleted);
        Close('}');
        return Span;
    }

    /// <summary>
    /// Writes only the object itself; the caller first calls Name for a field or Item for a list
    /// entry, which places the comma and the line break.
    /// </summary>
    private void Agent(SaveAgentDefinition a)
    {
        Open('{');
        String("hash", a.hash);
        Int("levelSpeed", a.levelSpeed);
        Int("levelCapacity", a.levelCapacity);
        Close('}');
    }

    private void Begin()
    {
        _length = 0;
        _depth = 0;
        _first = true;
    }

    // ---- structure ----------------------------------------------------------------------------

    private void Open(char bracket)
    {
        Put(bracket);
        _depth++;
        // The new bracket starts empty. The parent's flag needs no saving, because Close sets it
        // to false: by then the parent holds at least this item.
        _first = true;
    }

    /// <summary>
    /// The depth drops before the line break so that the bracket lines up with the line that opened
    /// it. With no items the break is skipped and the pair stays together, as in "{}".
    /// </summary>
    private void Close(char bracket)
    {
        _depth--;
        if (!_first) NewLine();
        Put(bracket);
        _first = false;
    }

    /// <summary>
    /// Starts a member or list entry: the first gets only a line break, later ones a comma before
    /// it.
    /// </summary>
    private void Item()
    {
        if (!_first) Put(',');
        NewLine();
        _first = false;
    }

    private void Name(string name)
    {
        Item();
        Put('"');
        Put(name);
        Put("\": ");
    }

    /// <summary>Writes the name and "null", "[]" or an opened list; true when items follow.</summary>
    private bool Array(string name, int? count)
    {
        Name(name);
        // A null list and an empty one stay distinct in the save: "null" against "[]". Neither
        // opens a bracket, so the caller must not close one.
        if (count is null)
        {
            Put("null");
            return false;
        }
        if (count == 0)
        {
            Put("[]");
            return false;
        }
        Open('[');
        return true;
    }

    private void Strings(string name, List<string>? list)
    {
        if (!Array(name, list?.Count)) return;
        foreach (var s in list!)
        {
            Item();
            Quoted(s);
        }
        Close(']');
    }

    private void NewLine()
    {
        Put(Environment.NewLine);
        // Two spaces a level: at depth 3 this reserves and writes 6. The loop fills the buffer
        // directly, so the room must be there first.
        Reserve(2 * _depth);
        for (var i = 0; i < 2 * _depth; i++) _buffer[_length++] = ' ';
    }

    // ---- values -------------------------------------------------------------------------------

    private void String(string name, string? value)
    {
        Name(name);
        if (value is null) Put("null");
        else Quoted(value);
    }

    private void Bool(string name, bool value)
    {
        Name(name);
        Put(value ? "true" : "false");
    }

    private void Int(string name, int value)
    {
        Name(name);
        // The longest int, -2147483648, takes 11 characters, so TryFormat cannot run out of room.
        Reserve(11);
        value.TryFormat(_buffer.AsSpan(_length), out var written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    private void Float(string name, float value)
    {
        Name(name);
        // JSON has no literal for these values, so they go out as quoted strings.
        if (!float.IsFinite(value))
        {
            Put('"');
            Put(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            Put('"');
            return;
        }
        Reserve(32);
        value.TryFormat(_buffer.AsSpan(_length), out var written, "R", CultureInfo.InvariantCulture);
        var text = _buffer.AsSpan(_length, written);
        _length += written;
        // Keeps a whole number recognisable as a float: 5 is written as "5.0", while 0.5 and 1E+10
        // stay as they are.
        if (text.IndexOfAny('.', 'E', 'e') < 0) Put(".0");
    }

    /// <summary>
    /// Reserves for the worst case, where each character becomes a six-character escape, plus two
    /// quotes: 14 for a two-character string. The loop can then write without further checks.
    /// </summary>
    private void Quoted(string value)
    {
        Reserve(value.Length * 6 + 2);
        // Taken after Reserve, which may have replaced the array; the local index goes back to the
        // field at the end.
        var b = _buffer;
        var n = _length;
        b[n++] = '"';
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': b[n++] = '\\'; b[n++] = '"'; break;
                case '\\': b[n++] = '\\'; b[n++] = '\\'; break;
                case '\n': b[n++] = '\\'; b[n++] = 'n'; break;
                case '\r': b[n++] = '\\'; b[n++] = 'r'; break;
                case '\t': b[n++] = '\\'; b[n++] = 't'; break;
                case '\b': b[n++] = '\\'; b[n++] = 'b'; break;
                case '\f': b[n++] = '\\'; b[n++] = 'f'; break;
                default:
                    if (c < ' ' || c is '\u0085' or '\u2028' or '\u2029')
                    {
                        b[n++] = '\\';
                        b[n++] = 'u';
                        ((int)c).TryFormat(b.AsSpan(n, 4), out _, "x4", CultureInfo.InvariantCulture);
                        n += 4;
                    }
                    else
                    {
                        b[n++] = c;
                    }
                    break;
            }
        }
        b[n++] = '"';
        _length = n;
    }

    private void Put(char c)
    {
        Reserve(1);
        _buffer[_length++] = c;
    }

    private void Put(string text)
    {
        Reserve(text.Length);
        text.CopyTo(0, _buffer, _length, text.Length);
        _length += text.Length;
    }

    private void Reserve(int more)
    {
        // Doubles at least, so many small writes cause few copies; a single large text gets
        // exactly what it needs if that is more. System.Array is spelled out because Array is a
        // method of this class.
        if (_length + more > _buffer.Length) System.Array.Resize(ref _buffer, Math.Max(_length + more, _buffer.Length * 2));
    }
}
