using System.Text.Json;

namespace TransitDrive.PublisherServer;

/// <summary>
/// The table behind a controller: one JSON object whose keys are application identifiers and
/// whose values are the exact answer texts, with "*" as the answer for every other identifier.
/// A number stands for its own digits, so <c>{"com.example": 1}</c> answers "1".
/// </summary>
public static class AnswerTable
{
    public const string DefaultKey = "*";

    /// <summary>
    /// The answer for <paramref name="uniqueIdentifier"/>: its own entry, else the default, else
    /// the empty text (which no client reads as a group or as switched on).
    /// </summary>
    /// <exception cref="FormatException">The table is not an object of texts and numbers.</exception>
    public static string Lookup(string tableJson, string uniqueIdentifier)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(tableJson);
        }
        catch (JsonException e)
        {
            throw new FormatException("The answer table is not valid JSON: " + e.Message, e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The answer table must be a JSON object.");
            }

            string? fallback = null;
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                string answer = AnswerText(entry);
                if (entry.Name == uniqueIdentifier)
                {
                    return answer;
                }

                if (entry.Name == DefaultKey)
                {
                    fallback = answer;
                }
            }

            return fallback ?? "";
        }
    }

    private static string AnswerText(JsonProperty entry) => entry.Value.ValueKind switch
    {
        JsonValueKind.String => entry.Value.GetString()!,
        JsonValueKind.Number => entry.Value.GetRawText(),
        _ => throw new FormatException($"The answer for \"{entry.Name}\" must be a text or a number."),
    };
}
