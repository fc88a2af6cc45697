using System.Collections;
using System.Globalization;
using System.Text;

namespace KiboNS;

/// <summary>
/// The SDK's JSON reader and writer. The reader never throws: a malformed value, or one nested deeper
/// than <see cref="MaxDepth"/>, reads as null. Objects keep their members' order.
/// </summary>
public static class Json
{
    /// <summary>Answers come from the network; deeper nesting is treated as malformed instead of risking the stack.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Reads one value and ignores whatever follows it: objects as ordered maps from string to value,
    /// arrays as lists, strings, 64-bit integers, doubles, booleans and null.
    /// </summary>
    public static object? Deserialize(string? json)
    {
        if (json is null) return null;
        var reader = new Reader(json);
        var value = reader.ReadValue(0);
        return reader.Failed ? null : value;
    }

    /// <summary>Writes value without white space; non-ASCII characters as \u escapes.</summary>
    public static string Serialize(object? obj)
    {
        var sb = new StringBuilder();
        WriteValue(sb, obj);
        return sb.ToString();
    }

    private struct Reader
    {
        private readonly string _s;
        private int _i;
        public bool Failed;

        public Reader(string s)
        {
            _s = s;
            _i = 0;
            Failed = false;
        }

        private object? Fail()
        {
            Failed = true;
            return null;
        }

        private void SkipWhiteSpace()
        {
            while (_i < _s.Length && char.IsWhiteSpace(_s[_i])) _i++;
        }

        public object? ReadValue(int depth)
        {
            SkipWhiteSpace();
            if (_i >= _s.Length) return Fail();
            var c = _s[_i];
            switch (c)
            {
                case '{': return depth >= MaxDepth ? Fail() : ReadObject(depth + 1);
                case '[': return depth >= MaxDepth ? Fail() : ReadArray(depth + 1);
                case '"': return ReadString();
                case 't': return ReadWord("true", true);
                case 'f': return ReadWord("false", false);
                case 'n': return ReadWord("null", null);
                default:
                    if (c == '-' || (c >= '0' && c <= '9')) return ReadNumber();
                    return Fail();
            }
        }

        private object? ReadObject(int depth)
        {
            _i++; // '{'
            var map = new OrderedDictionary<string, object?>();
            SkipWhiteSpace();
            if (_i < _s.Length && _s[_i] == '}')
            {
                _i++;
                return map;
            }
            while (true)
            {
                SkipWhiteSpace();
                if (_i >= _s.Length || _s[_i] != '"') return Fail();
                var name = ReadString();
                if (Failed) return null;
                SkipWhiteSpace();
                if (_i >= _s.Length || _s[_i] != ':') return Fail();
                _i++;
                var value = ReadValue(depth);
                if (Failed) return null;
                map[(string)name!] = value;
                SkipWhiteSpace();
                if (_i >= _s.Length) return Fail();
                if (_s[_i] == ',') { _i++; continue; }
                if (_s[_i] == '}') { _i++; return map; }
                return Fail();
            }
        }

        private object? ReadArray(int depth)
        {
            _i++; // '['
            var list = new List<object?>();
            SkipWhiteSpace();
            if (_i < _s.Length && _s[_i] == ']')
            {
                _i++;
                return list;
            }
            while (true)
            {
                var value = ReadValue(depth);
                if (Failed) return null;
                list.Add(value);
                SkipWhiteSpace();
                if (_i >= _s.Length) return Fail();
                if (_s[_i] == ',') { _i++; continue; }
                if (_s[_i] == ']') { _i++; return list; }
                return Fail();
            }
        }

        private object? ReadString()
        {
            _i++; // opening quote
            var start = _i;
            StringBuilder? sb = null;
            while (_i < _s.Length)
            {
                var c = _s[_i];
                if (c == '"')
                {
                    var tail = _s.AsSpan(start, _i - start);
                    _i++;
                    if (sb is null) return tail.ToString();
                    return sb.Append(tail).ToString();
                }
                if (c != '\\')
                {
                    _i++;
                    continue;
                }
                sb ??= new StringBuilder();
                sb.Append(_s, start, _i - start);
                if (_i + 1 >= _s.Length) return Fail();
                var e = _s[_i + 1];
                _i += 2;
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_i + 4 > _s.Length
                            || !int.TryParse(_s.AsSpan(_i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        {
                            return Fail();
                        }

                        sb.Append((char)code);
                        _i += 4;
                        break;
                    default:
                        return Fail();
                }
                start = _i;
            }
            return Fail(); // no closing quote
        }

        private static bool IsDelimiter(char c) =>
            char.IsWhiteSpace(c) || c is '{' or '}' or '[' or ']' or ',' or ':' or '"';

        private object? ReadWord(string word, object? value)
        {
            var start = _i;
            while (_i < _s.Length && !IsDelimiter(_s[_i])) _i++;
            return _s.AsSpan(start, _i - start).SequenceEqual(word) ? value : Fail();
        }

        // Numbers are read in the invariant format whatever the device's locale; unreadable or infinite ones are 0.
        private object ReadNumber()
        {
            var start = _i;
            while (_i < _s.Length && !IsDelimiter(_s[_i])) _i++;
            var token = _s.AsSpan(start, _i - start);
            if (token.Contains('.'))
                return double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0.0;
            return long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : 0L;
        }
    }

    private static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case IDictionary map: WriteObject(sb, map); break;
            case IEnumerable list: WriteArray(sb, list); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            // JSON has no NaN or infinity; null keeps the output readable.
            case float f: sb.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            default: WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    private static void WriteObject(StringBuilder sb, IDictionary map)
    {
        sb.Append('{');
        var first = true;
        foreach (DictionaryEntry e in map)
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
            sb.Append(':');
            WriteValue(sb, e.Value);
        }
        sb.Append('}');
    }

    private static void WriteArray(StringBuilder sb, IEnumerable list)
    {
        sb.Append('[');
        var first = true;
        foreach (var item in list)
        {
            if (!first) sb.Append(',');
            first = false;
            WriteValue(sb, item);
        }
        sb.Append(']');
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c >= ' ' && c <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }
}
