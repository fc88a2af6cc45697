using System.Collections;
using System.Globalization;
using System.Text;

namespace KiboNS;

/// <summary>
/// The SDK's JSON reader and writer. The reader never throws: a malformed object or array, or one nested
/// deeper than <see cref="MaxDepth"/>, reads as null in its place and the reader goes on after it; a
/// malformed string or word makes the object or array around it malformed. Objects keep their members' order.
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
        return reader.TryReadValue(0, out var value) ? value : null;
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

        public Reader(string s)
        {
            _s = s;
            _i = 0;
        }

        private void SkipWhiteSpace()
        {
            while (_i < _s.Length && char.IsWhiteSpace(_s[_i])) _i++;
        }

        /// <summary>
        /// False when no well-formed value starts here (nothing, a stray character, a bad string or word):
        /// the object or array being read is then malformed. A malformed object or array is a value: null.
        /// </summary>
        public bool TryReadValue(int depth, out object? value)
        {
            value = null;
            SkipWhiteSpace();
            if (_i >= _s.Length) return false;
            var c = _s[_i];
            switch (c)
            {
                case '{':
                    value = depth >= MaxDepth ? SkipMalformed(_i, open: 0) : ReadObject(depth + 1);
                    return true;
                case '[':
                    value = depth >= MaxDepth ? SkipMalformed(_i, open: 0) : ReadArray(depth + 1);
                    return true;
                case '"':
                    var ok = TryReadString(out var text);
                    value = text;
                    return ok;
                case 't': return TryReadWord("true", true, out value);
                case 'f': return TryReadWord("false", false, out value);
                case 'n': return TryReadWord("null", null, out value);
                default:
                    if (c != '-' && (c < '0' || c > '9')) return false;
                    value = ReadNumber();
                    return true;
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
                var at = _i;
                if (_i >= _s.Length || _s[_i] != '"' || !TryReadString(out var name)) return SkipMalformed(at);
                SkipWhiteSpace();
                if (_i >= _s.Length || _s[_i] != ':') return SkipMalformed(_i);
                _i++;
                at = _i;
                if (!TryReadValue(depth, out var value)) return SkipMalformed(at);
                map[name!] = value;
                SkipWhiteSpace();
                if (_i >= _s.Length) return SkipMalformed(_i);
                if (_s[_i] == ',') { _i++; continue; }
                if (_s[_i] == '}') { _i++; return map; }
                return SkipMalformed(_i);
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
                var at = _i;
                if (!TryReadValue(depth, out var value)) return SkipMalformed(at);
                list.Add(value);
                SkipWhiteSpace();
                if (_i >= _s.Length) return SkipMalformed(_i);
                if (_s[_i] == ',') { _i++; continue; }
                if (_s[_i] == ']') { _i++; return list; }
                return SkipMalformed(_i);
            }
        }

        /// <summary>
        /// Moves past a malformed object or array and reads it as null. The value ends at the closing brace
        /// or bracket that brings the count of open ones (of either kind, outside strings) back to zero; without
        /// one it runs to the end of the text. The scan goes on from where the value went wrong (from, where
        /// open of them are open: the value itself, as every value inside it was complete) or, for a value
        /// nested too deep, from its opening character; so each character is scanned once, and the count
        /// needs no stack.
        /// </summary>
        private object? SkipMalformed(int from, int open = 1)
        {
            var i = from;
            while (i < _s.Length)
            {
                var c = _s[i++];
                if (c == '"')
                {
                    // Inside a string a backslash hides the next character, as the string reader has it.
                    while (i < _s.Length && _s[i] != '"') i += _s[i] == '\\' ? 2 : 1;
                    i++;
                }
                else if (c is '{' or '[')
                {
                    open++;
                }
                else if (c is '}' or ']' && --open == 0)
                {
                    _i = i;
                    return null;
                }
            }
            _i = _s.Length;
            return null;
        }

        private bool TryReadString(out string? text)
        {
            text = null;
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
                    text = sb is null ? tail.ToString() : sb.Append(tail).ToString();
                    return true;
                }
                if (c != '\\')
                {
                    _i++;
                    continue;
                }
                sb ??= new StringBuilder();
                sb.Append(_s, start, _i - start);
                if (_i + 1 >= _s.Length) return false;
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
                            return false;
                        }

                        sb.Append((char)code);
                        _i += 4;
                        break;
                    default:
                        return false;
                }
                start = _i;
            }
            return false; // no closing quote
        }

        private static bool IsDelimiter(char c) =>
            char.IsWhiteSpace(c) || c is '{' or '}' or '[' or ']' or ',' or ':' or '"';

        private bool TryReadWord(string word, object? meaning, out object? value)
        {
            var start = _i;
            while (_i < _s.Length && !IsDelimiter(_s[_i])) _i++;
            var ok = _s.AsSpan(start, _i - start).SequenceEqual(word);
            value = ok ? meaning : null;
            return ok;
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
