/*
 * Builds JSON text by hand in a StringBuilder, up to a requested length. Both builders check the
 * length only before adding a whole item, so the text is complete JSON that normally runs a little
 * past the target. The content depends only on the item's number, so the same target gives the
 * same text.
 */
using System.Globalization;
using System.Text;

namespace Vantrel.Bench;

/// <summary>JSON texts for the reader benchmark: configuration-like nodes, and many small records.</summary>
internal static class ConfigurationDocument
{
    /// <summary>A configuration-like text: many nodes of settings, nested records, lists of records, texts with escapes.</summary>
    public static string Create(int targetLength)
    {
        // The extra room is for the last node, which may start just below the target.
        var json = new StringBuilder(targetLength + 4096);
        json.Append("{\n");
        var node = 0;
        // A target of 2 or less is already met by the opening brace and line break, which leaves
        // an empty object.
        while (json.Length < targetLength)
        {
            if (node > 0)
                json.Append(",\n");
            AppendNode(json, node++);
        }

        json.Append("\n}");
        return json.ToString();
    }

    /// <summary>A JSON array of many small records of three members each: the per-object cost of a reader.</summary>
    public static string CreateManySmallObjects(int targetLength)
    {
        var json = new StringBuilder(targetLength + 64);
        json.Append('[');
        // Record 977 is named guest_0 again, so there are at most 977 different names while the
        // ids keep growing.
        for (var record = 0; json.Length < targetLength; record++)
        {
            if (record > 0)
                json.Append(',');
            json.Append("{\"id\":").Append(record).Append(",\"name\":\"guest_").Append(record % 977).Append("\",\"active\":").Append(record % 2 == 0 ? "true" : "false").Append('}');
        }

        json.Append(']');
        return json.ToString();
    }

    /// <summary>
    /// Appends one member without a separator or a final line break; the caller writes the comma
    /// between nodes.
    /// </summary>
    private static void AppendNode(StringBuilder json, int node)
    {
        // Fractions need a point whatever the machine's culture: node 1 must give 1.25, since 1,25
        // would break the JSON.
        var invariant = CultureInfo.InvariantCulture;
        json.Append("  \"module_").Append(node).Append("\": {\n");
        json.Append("    \"enabled\": ").Append(node % 3 != 0 ? "true" : "false").Append(",\n");
        json.Append("    \"serviceType\": \"Vantrel.Modules.Module").Append(node).Append("Service, Vantrel.Modules\",\n");
        json.Append("    \"timeoutSeconds\": ").Append((node * 1.25).ToString(invariant)).Append(",\n");
        json.Append("    \"retries\": ").Append(node % 7).Append(",\n");
        json.Append("    \"endpoint\": \"https://api.example.com/v2/modules/").Append(node).Append("/report?lang=en\",\n");
        json.Append("    \"message\": \"Line one\\nLine \\\"two\\\" \\u00e9t\\u00e9\",\n");
        json.Append("    \"optional\": null,\n");
        json.Append("    \"tags\": [\"core\", \"module\", \"n").Append(node).Append("\"],\n");
        // Covers negative numbers and an exponent; node 0 writes -0, which JSON allows.
        json.Append("    \"limits\": { \"min\": -").Append(node).Append(", \"max\": ").Append(node * 100).Append(", \"ratio\": 0.5e-2 },\n");
        json.Append("    \"units\": [\n");
        for (var unit = 0; unit < 4; unit++)
        {
            // The comma goes before each unit but the first, so none trails the list.
            if (unit > 0)
                json.Append(",\n");
            json.Append("      { \"id\": \"unit_").Append(node).Append('_').Append(unit)
                .Append("\", \"floor\": ").Append((unit * 0.35).ToString(invariant))
                .Append(", \"priority\": ").Append(unit)
                .Append(", \"formats\": [\"banner\", \"interstitial\"], \"active\": true }");
        }

        json.Append("\n    ]\n  }");
    }
}
