/*
 * Checks the CSV splitter, the trap table read through it, the time, distance and colour texts,
 * and the random picks against fixed expected values. The CSV cases call HelperCSV directly, while
 * the trap cases put a small text asset into a DataHost before it loads and read the parsed result
 * back from its data. Error reports are judged by the rise of Log.ErrorCount, so the count is
 * taken before the load. The random picks run inside a seeded headless host.
 */
using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>The CSV splitter, the trap grid it feeds, the text formats, colour helpers and random picks.</summary>
public class HelperTests
{
    [Fact]
    public void The_grid_is_one_larger_each_way_with_missing_cells_null()
    {
        // The first index is the column and the second the row. Two columns and two rows give a 3
        // by 3 grid, whose last column and last row stay null.
        var grid = HelperCSV.SplitCsvGrid("a,b\r\nc");
        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal("a", grid[0, 0]);
        Assert.Equal("b", grid[1, 0]);
        Assert.Equal("c", grid[0, 1]);
        Assert.Null(grid[1, 1]);
        Assert.Null(grid[2, 0]);
        Assert.Null(grid[0, 2]);
    }

    [Theory]
    [InlineData("\"x\"\"y\",z", new[] { "x\"y", "z" })]
    [InlineData("x\"\"y,z", new[] { "x\"y", "z" })]
    [InlineData("\"a,b\",c", new[] { "a,b", "c" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData("a,b,\r", new[] { "a", "b", "" })]
    [InlineData(",,", new[] { "", "" })]
    [InlineData("\"open,b", new[] { "open,b" })]
    [InlineData("\"q\"tail,b", new[] { "q" })]
    [InlineData("a\rb,c", new[] { "a" })]
    public void Quoted_fields_trailing_commas_and_line_ends_split_as_written(string line, string[] expected)
    {
        var grid = HelperCSV.SplitCsvGrid(line);
        var row = new List<string>();
        // The extra null column ends the loop. An empty field is an empty string, not null, so it
        // still counts: ",," yields two fields.
        for (int x = 0; x < grid.GetLength(0) && grid[x, 0] is { } cell; x++) row.Add(cell);
        Assert.Equal(expected, row);
    }

    [Fact]
    public void Empty_lines_give_no_fields_and_an_empty_text_a_one_cell_grid()
    {
        Assert.Empty(HelperCSV.SplitCsvLine(""));
        Assert.Equal(new[] { "a", "", "b" }, HelperCSV.SplitCsvToLines("a\n\nb"));
        var grid = HelperCSV.SplitCsvGrid("");
        Assert.Equal(1, grid.GetLength(0));
        Assert.Equal(2, grid.GetLength(1));
    }

    [Fact]
    public void Trap_rows_read_lane_flags_from_the_columns_in_reverse()
    {
        // A mark in column c sets lane 4 - c: r0 has its x in column 1, so lane 3 is set, and r3
        // has it in column 4, so lane 0 is set. Column 0 holds the row's label.
        using var h = new DataHost(beforeLoad: d => d.trapDataFile = new TextAsset("traps", "r0,x,,,\nr1,,x,x,\nr2,,,,x\nr3,,,,x\n,,,,\n"));
        var d = h.Data;
        Assert.Equal(new[] { 0, 0, 0, 1 }, d.GetTrapByIndex(0));
        Assert.Equal(new[] { 0, 1, 1, 0 }, d.GetTrapByIndex(1));
        Assert.Equal(new[] { 1, 0, 0, 0 }, d.GetTrapByIndex(3));
        Assert.Equal(1, d.trapData![0, 3]);
        Assert.Equal(0, d.trapData[0, 4]);
        Assert.Equal(new[] { 0, 0, 0, 0 }, d.GetTrapByIndex(-1));
        Assert.Equal(new[] { 0, 0, 0, 0 }, d.GetTrapByIndex(99));
    }

    [Fact]
    public void A_trap_grid_with_too_few_columns_is_reported_and_the_load_goes_on()
    {
        int errors = Log.ErrorCount;
        using var h = new DataHost(beforeLoad: d => d.trapDataFile = new TextAsset("traps", "a,b\nc,d"));
        Assert.True(h.Data.isLoaded);
        Assert.True(Log.ErrorCount > errors);
        Assert.Equal(new[] { 0, 0, 0, 0 }, h.Data.GetTrapByIndex(0));
    }

    [Fact]
    public void Time_and_distance_texts()
    {
        Assert.Equal("01:15.50", Helpers.FormatSeconds(75.5f));
        // Whole seconds are cut, not rounded, or 59.999 would show as 01:00.
        Assert.Equal("00:59", Helpers.FormatSecondsUI(59.999f));
        var span = new TimeSpan(1, 2, 3, 4);
        // The day is folded into the hours here, 24 + 2 = 26, and dropped in the next form.
        Assert.Equal("26:03:04", Helpers.FormatTimeSpanToHour(span));
        Assert.Equal("02:03:04", Helpers.FormatTimeSpanToMinute(span));
        Assert.Equal("03.14km", Helpers.FormatDistance(3.14159f));
        Assert.Equal("123.40km", Helpers.FormatDistance(123.4f));
        Assert.Equal(7, Helpers.ToInt('7'));
        // The result is the distance from '0' (48), so '*' (42) gives -6.
        Assert.Equal(-6, Helpers.ToInt('*'));
        Assert.Same(Helpers.GetWait(0.5f), Helpers.GetWait(0.5f));
    }

    [Fact]
    public void Colour_texts_and_alpha()
    {
        var c = new Color(1f, 0.5f, 0f, 0.2f);
        // 0.5 x 255 = 127.5 rounds up to 128, hex 80. The alpha digits come from the argument, not
        // from the colour's own 0.2.
        Assert.Equal("FF8000FF", ColorExtend.ConverterColor(c, 255));
        Assert.Equal("FF800080", ColorExtend.ConverterColor(c, 128));
        Assert.Equal("<color=#FF8000FF>hi</color>", ColorExtend.ConvertStringColor("hi", c));
        Assert.Equal(1f, c.SetAlpha(-1).A);
        Assert.Equal(1f, c.SetAlpha(-1f).A);
        Assert.Equal(0.5f, c.SetAlpha(0.5f).A);
        Assert.Equal(0f, c.SetAlpha(0).A);
    }

    [Fact]
    public void Random_picks_take_from_the_source_and_an_empty_source_is_an_error()
    {
        using var host = HeadlessHost.ForTests(seed: 3);
        var source = Enumerable.Range(1, 10).ToList();
        var shuffled = Helpers.Shuffle(source).ToList();
        Assert.Equal(source, shuffled.OrderBy(i => i));
        Assert.Equal(3, Helpers.PickRandom(source, 3).Distinct().Count());
        Assert.Equal(10, Helpers.PickRandom(source, 30).Count());
        Assert.Contains(Helpers.PickRandom(source), source);
        Assert.Empty(Helpers.PickRandom(new List<int>(), 2));
        Assert.Throws<InvalidOperationException>(() => Helpers.PickRandom(new List<int>()));
    }
}
