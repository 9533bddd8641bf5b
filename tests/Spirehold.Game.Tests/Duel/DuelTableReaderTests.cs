/*
 * Runs DuelTableReader on JSON shaped like a spreadsheet reply and compares the outcome as flat
 * text. Parse gives either a table and an empty error, or null and a reason, and the first theory
 * checks both outcomes. The second covers DropHeader, which changes the parsed table in place.
 */
namespace Spirehold.Game.Tests.Duel;

public class DuelTableReaderTests
{
    /// <summary>
    /// A missing or null "values" is an empty table, not an error. Numbers keep their text and a
    /// null cell turns empty, while booleans and nested arrays are refused. Rows and columns in the
    /// reasons count from 0.
    /// </summary>
    public static TheoryData<string, string> Tables => new()
    {
        // The expected rows as "cell|cell;cell", or "!" and a fragment of the reason.
        { """{"values":[["Level","Left"],["1","2+3"]]}""", "Level|Left;1|2+3" },
        { """{"range":"Sheet1!A1:B2","majorDimension":"ROWS","values":[["a"]],"extra":{"x":[1]}}""", "a" },
        { """{"values":[]}""", "" },
        { """{"range":"Sheet1!A1:Z1000","majorDimension":"ROWS"}""", "" },
        { """{"values":null}""", "" },
        { """{"values":[["1",5,-2.5,null,"x"]]}""", "1|5|-2.5||x" },
        { """{"values":[["1"],[],["2","3"]]}""", "1;;2|3" },
        { """{"values":[["  7 ","é\n"]]}""", "  7 |é\n" },
        { """[["1","2"]]""", "!top level is an array" },
        { """{"values":"Sheet1"}""", "!\"values\" is a string" },
        { """{"values":[["1"],"2"]}""", "!row 1 is a string" },
        { """{"values":[["1",["2"]]]}""", "!row 0, column 1 is an array" },
        { """{"values":[["1",true]]}""", "!row 0, column 1 is a boolean" },
        { """{"values":[["1"]]""", "!not valid JSON" },
        { """{"values":[[[[[[[[[["1"]]]]]]]]]]}""", "!not valid JSON" },
        { "", "!empty" },
        { "   ", "!empty" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void ReadsTablesAndRefusesOtherShapesWithAReason(string json, string expected)
    {
        var table = DuelTableReader.Parse(json, out var error);
        if (expected.StartsWith('!'))
        {
            Assert.Null(table);
            Assert.Contains(expected[1..], error, StringComparison.Ordinal);
            return;
        }

        Assert.NotNull(table);
        Assert.Equal("", error);
        // An empty row between others shows as ";;", but no rows and one empty row both flatten to
        // "".
        Assert.Equal(expected, string.Join(";", table.values.Select(r => string.Join("|", r))));
    }

    [Theory]
    [InlineData("""{"values":[["h"],["1"],["2"]]}""", "1;2")]
    [InlineData("""{"values":[["h"]]}""", "")]
    [InlineData("""{"values":[]}""", "")]
    public void DroppingTheHeaderTakesOnlyTheFirstRow(string json, string expected)
    {
        // The last case has no row to drop and must stay empty without throwing.
        var table = DuelTableReader.Parse(json, out _)!;
        DuelTableReader.DropHeader(table);
        Assert.Equal(expected, string.Join(";", table.values.Select(r => string.Join("|", r))));
    }
}
