using System.Text.Json;

namespace Spirehold.Game;

/// <summary>The duel's level table: rows of cells, left to right, as the spreadsheet holds them.</summary>
public sealed class Root
{
    public List<List<string>> values = [];
}

/// <summary>
/// Reads the spreadsheet service's JSON: an object whose "values" member is an array of rows, each an
/// array of cells. Other members are ignored. A missing "values" is an empty table, as the service
/// answers for an empty sheet. Number cells are taken as their text and null cells as empty; any other
/// shape refuses the whole table with a reason naming where it broke.
/// </summary>
public static class DuelTableReader
{
    /// <summary>Deeper than an object of rows of cells is never a table.</summary>
    private const int MaxDepth = 8;

    public static Root? Parse(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {Kind(top)}, not an object";
                return null;
            }

            var root = new Root();
            if (!top.TryGetProperty("values", out var rows) || rows.ValueKind == JsonValueKind.Null)
                return root;
            if (rows.ValueKind != JsonValueKind.Array)
            {
                error = $"\"values\" is {Kind(rows)}, not an array of rows";
                return null;
            }

            var r = 0;
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Array)
                {
                    error = $"row {r} is {Kind(row)}, not an array of cells";
                    return null;
                }

                var cells = new List<string>(row.GetArrayLength());
                var c = 0;
                foreach (var cell in row.EnumerateArray())
                {
                    switch (cell.ValueKind)
                    {
                        case JsonValueKind.String:
                            cells.Add(cell.GetString()!);
                            break;
                        case JsonValueKind.Number:
                            cells.Add(cell.GetRawText());
                            break;
                        case JsonValueKind.Null:
                            cells.Add("");
                            break;
                        default:
                            error = $"row {r}, column {c} is {Kind(cell)}, not a text cell";
                            return null;
                    }

                    c++;
                }

                root.values.Add(cells);
                r++;
            }

            return root;
        }
        catch (JsonException ex)
        {
            error = "it is not valid JSON: " + ex.Message;
            return null;
        }
    }

    /// <summary>Drops the spreadsheet's header row, when the table has any rows.</summary>
    public static void DropHeader(Root table)
    {
        if (table.values.Count > 0)
            table.values.RemoveAt(0);
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
