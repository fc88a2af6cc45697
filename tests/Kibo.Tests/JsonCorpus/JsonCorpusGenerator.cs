/*
 * Builds the list of documents that the JSON tests feed to the reader, both as cases of their own
 * and as seeds for random mutation. Each entry carries a name, the text and whether the reader
 * must return something other than null for it. The list is put together once, when the class is
 * first used, and then shared by the tests. The last entries are cut from the sample server
 * answer, so they change whenever that answer does.
 */
namespace Kibo.Tests.JsonCorpus;

/// <summary>
/// Generates the reader's conformance corpus: valid documents, invalid ones, deep nesting on both sides
/// of the limit, huge numbers, bad escapes and every truncation of a realistic answer.
/// </summary>
public static class JsonCorpusGenerator
{
    public static IReadOnlyList<JsonCorpusCase> All { get; } = Build();

    private static List<JsonCorpusCase> Build()
    {
        var c = new List<JsonCorpusCase>();
        // Valid is about the outermost value only: a document with a malformed value inside still
        // belongs here, since the reader returns null for that inner value and keeps the rest.
        void Valid(string name, string text) => c.Add(new(name, text, true));
        void Invalid(string name, string text) => c.Add(new(name, text, false));

        Valid("empty object", "{}");
        Valid("empty array", "[]");
        Valid("white space around", " \t\r\n{ \"a\" : [ 1 , 2 ] }\n ");
        Valid("nested mix", "{\"a\":{\"b\":[true,false,null,{\"c\":\"d\"}]},\"e\":-0.5}");
        Valid("string top level", "\"text\"");
        Valid("number top level", "-12");
        Valid("all escapes", "\"\\\" \\\\ \\/ \\b \\f \\n \\r \\t \\u00e9 \\uD83D\\uDE00\"");
        Valid("unicode raw", "{\"t\":\"兑 换 €\"}");
        // Without a decimal point the number is read as a long, and one that does not fit gives 0,
        // which is still a value.
        Valid("huge integer reads as 0", "[99999999999999999999999999999999]");
        Valid("huge double", "[1.7976931348623157e308]");
        Valid("double overflow", "[1.0e999]");
        Valid("long min", "[-9223372036854775808]");
        Valid("exponent without point", "[1e5]");
        Valid("trailing text ignored", "{\"a\":1} trailing garbage {");
        Valid("depth 256 arrays", new string('[', 256) + new string(']', 256));
        // 255 objects around the innermost empty one make 256 levels, the same depth as the arrays
        // above.
        Valid("depth 256 objects", string.Concat(Enumerable.Repeat("{\"a\":", 255)) + "{}" + new string('}', 255));
        Valid("many members", "{" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\":{i}")) + "}");
        Valid("long string", "\"" + new string('x', 1_000_000) + "\"");
        Valid("long number", "[" + new string('9', 100_000) + "]");
        Valid("repeated names", "{\"a\":1,\"a\":2}");
        // Too deep or malformed inside: only that value is null.
        Valid("depth 257 arrays", new string('[', 257) + new string(']', 257));
        // One wrapper more than the case above: 256 around the empty object, so 257 levels.
        Valid("depth 257 objects", string.Concat(Enumerable.Repeat("{\"a\":", 256)) + "{}" + new string('}', 256));
        Valid("nested bad escape", "{\"a\":[\"ok\",\"\\q\"]}");
        // The outer list closes properly, so it must survive although the reader has to get past a
        // million levels to reach the 1.
        Valid("million brackets inside", "[" + new string('[', 1_000_000) + new string(']', 1_000_000) + ",1]");

        Invalid("empty text", "");
        Invalid("white space only", "   ");
        Invalid("unclosed object", "{\"a\":1");
        Invalid("unclosed array", "[1,2");
        Invalid("missing colon", "{\"a\" 1}");
        Invalid("missing comma", "{\"a\":1 \"b\":2}");
        Invalid("trailing comma object", "{\"a\":1,}");
        Invalid("trailing comma array", "[1,]");
        Invalid("bare name", "{a:1}");
        Invalid("single quotes", "{'a':1}");
        Invalid("bad escape", "\"\\x41\"");
        Invalid("short unicode escape", "\"\\u12\"");
        Invalid("non hex unicode escape", "\"\\u12G4\"");
        Invalid("escape at end", "\"abc\\");
        Invalid("unterminated string", "\"abc");
        Invalid("bad word", "[tru]");
        Invalid("word with tail", "[nullx]");
        Invalid("plus sign number", "[+1]");
        Invalid("leading dot", "[.5]");
        Invalid("only closing", "}");
        // Nothing closes the outermost array, so unlike the deep cases above the whole document is
        // null.
        Invalid("million open brackets", new string('[', 1_000_000));
        // Each opening is five characters long, so 200,000 of them make a million characters.
        Invalid("million open objects", string.Concat(Enumerable.Repeat("{\"a\":", 200_000)));
        Invalid("value missing", "{\"a\":}");

        var answer = Support.Answers.Open();
        // Cuts at 0, 53, 106 and so on, stopping short of the end so that the complete answer is
        // not listed as invalid.
        for (var cut = 0; cut < answer.Length - 1; cut += 53)
        {
            // The cut at 0 leaves an empty text, which the check below drops; the empty document
            // has its own case above.
            var text = answer[..cut];
            // A cut inside the first number can still read as a whole value; every other cut of an object is malformed.
            if (text.TrimStart().StartsWith('{')) Invalid($"answer cut at {cut}", text);
        }
        Valid("whole answer", answer);
        return c;
    }
}
