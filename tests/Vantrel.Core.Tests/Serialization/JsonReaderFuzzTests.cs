/*
 * Feeds the JSON reader 3000 mutated corpus texts and 1000 random ones. Check parses each text
 * and, if that works, writes the tree, reads it again and writes it again; the two writings must
 * match. It returns null for a pass or a description of the failure, and the test gathers these
 * before asserting. One Random drives the whole run in sequence, so an added or removed draw
 * changes every later input.
 */
using System.Text;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

/// <summary>Mutated and random texts, from a fixed seed: the reader fails only in its documented ways, and what it reads writes back stably.</summary>
public class JsonReaderFuzzTests
{
    private const int Seed = 20261227;
    private const int MutatedInputs = 3000;
    private const int RandomInputs = 1000;

    // Structural characters weigh most, so that mutations reach the reader's branches rather than only its text.
    private const string Alphabet = "{}[]\":,\\ \t\n{}[]\":,\\0123456789-+.eEtrufalsn/bu\u00e9\u2028\ud83d\ude00\ud800\u0000\u00ad";

    /// <summary>
    /// Starting points for Mutate: nesting, escapes, bare words, unusual number forms and a real
    /// configuration text. Adding or reordering entries changes which inputs the seed produces.
    /// </summary>
    private static readonly string[] Corpus =
    [
        "{\"a\": 1, \"b\": [true, null, \"x\"], \"c\": {}}",
        "[[1,2],[3]]",
        "{\"k\": \"a\\u00e9\\n\\\"q\\\\\"}",
        "{\"a\": abc, \"n\": -0.5e3, \"z\": 0E-3}",
        "[1, {\"x\": 2}, \"s\", [3], null]",
        "{\"logger\":{\"releaseBuildFilterSettings\":{\"outputType\":\"Vantrel.FilteredLogger.Output.EngineOutput\",\"typeFilter\":6}}}",
        "{\"a\":{\"b\":{\"c\":{\"d\":[[[[\"deep\"]]]]}}}}",
        SdkHost.BuiltInConfigText,
    ];

    public JsonReaderFuzzTests() => SdkErrors.Raise();

    [Fact]
    public void Mutated_and_random_texts_fail_only_with_the_documented_errors_and_read_back_stably()
    {
        var random = new Random(Seed);
        var failures = new List<string>();
        var read = 0;
        // Stops after five failures, which keeps the assertion message readable.
        for (var i = 0; i < MutatedInputs + RandomInputs && failures.Count < 5; i++)
        {
            var input = i < MutatedInputs ? Mutate(Corpus[random.Next(Corpus.Length)], random) : RandomText(random);
            if (Check(input, ref read) is { } failure)
                failures.Add(failure);
        }

        // Asserted before the count of texts read, because a run cut short by failures could also
        // miss that floor and hide the real cause.
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Enough texts read for the write-back check to mean something. The floor leaves room for the built-in
        // configuration to grow: the longer it is, the fewer of its mutations still parse.
        Assert.InRange(read, (MutatedInputs + RandomInputs) / 20, MutatedInputs + RandomInputs);
    }

    /// <summary>
    /// Returns null when the input passes, else a description. The counter goes up only for texts
    /// that parse, so refused ones do not count towards the floor.
    /// </summary>
    private static string? Check(string input, ref int read)
    {
        PropertyTree tree;
        try
        {
            tree = Json.GetPropertyTreeFromJson(input);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or DuplicateKeyException)
        {
            // A documented refusal is a correct outcome, not a failure.
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} for {Show(input)}: {e.Message}";
        }

        read++;
        try
        {
            var written = Json.GetJsonFromPropertyTree(tree);
            var again = Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(written));
            // The second writing is compared with the first, not with the input, since spacing in
            // the input need not survive.
            return written == again ? null : $"Writing back is not stable for {Show(input)}:\n{Show(written)}\n{Show(again)}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} writing back what {Show(input)} gave: {e.Message}";
        }
    }

    private static string Mutate(string text, Random random)
    {
        var builder = new StringBuilder(text);
        // One to five edits, as the upper bound is exclusive. Each edit works on the result of the
        // one before.
        for (var edits = random.Next(1, 6); edits > 0; edits--)
        {
            var at = builder.Length == 0 ? 0 : random.Next(builder.Length);
            // Draws 0 to 5. On an empty builder the guards of 0, 2 and 3 fail and control goes to
            // the default insert, so no edit indexes into empty text.
            switch (random.Next(6))
            {
                case 0 when builder.Length > 0:
                    builder.Remove(at, 1);
                    break;
                case 1:
                    builder.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 2 when builder.Length > 0:
                    builder[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 3 when builder.Length > 0:
                    // Copies a run of at most 40 characters that ends within the text. With 100
                    // characters and at = 95, Math.Min gives 5, so the length is 1 to 5.
                    var length = random.Next(1, Math.Min(40, builder.Length - at) + 1);
                    builder.Insert(random.Next(builder.Length), builder.ToString(at, length));
                    break;
                case 4:
                    // Cuts the text off at this position; 0 leaves it empty, which later edits
                    // must cope with.
                    builder.Length = at;
                    break;
                default:
                    // Adds 1 to 399 opening brackets or an object opening, with no matching close,
                    // to reach the reader's handling of deep and unfinished nesting.
                    builder.Insert(at, random.Next(2) == 0 ? new string('[', random.Next(1, 400)) : "{\"k\":");
                    break;
            }
        }

        return builder.ToString();
    }

    private static string RandomText(Random random)
    {
        var builder = new StringBuilder();
        // Gives 0 to 199 characters, so empty text is among the possible inputs.
        for (var length = random.Next(0, 200); length > 0; length--)
            builder.Append(Alphabet[random.Next(Alphabet.Length)]);
        return builder.ToString();
    }

    /// <summary>
    /// Inputs over 300 characters are shown cut, so a long failing text has to be regenerated from
    /// the seed.
    /// </summary>
    private static string Show(string text) => Json.Enquote(Json.Escape(text.Length > 300 ? text[..300] + "..." : text));
}
