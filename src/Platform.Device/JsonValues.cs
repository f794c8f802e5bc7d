/*
 * Turns a boxed value into a JSON node by its runtime type; null stays null, and an unlisted type
 * is written as its text, so a byte 5 becomes "5".
 */
using System.Text.Json.Nodes;

namespace Platform.Device;

/// <summary>JSON values of what crosses the bridge: Java strings and primitives.</summary>
internal static class JsonValues
{
    public static JsonNode? From(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number => JsonValue.Create(number),
        double number => JsonValue.Create(number),
        bool flag => JsonValue.Create(flag),
        _ => JsonValue.Create(value.ToString()),
    };
}
