/*
 * Pins how CSVTable reads, writes and reports, and then how DataManager carries a table from the
 * Load folder to the Save folder. Table tests parse a string with CreateTable and compare
 * GetContent, often parsing the result once more because saved text must read back as the same
 * table. Bad input shows up as a null table, a refused change or a message in Logs, not as an
 * exception. File tests write their input before touching DataManager.Instance, since that lookup
 * already loads.
 */
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests;

public sealed class CsvTests : GameTest
{
    [Fact]
    public void A_table_reads_and_writes_back_the_same_text()
    {
        const string text = "id,name,age\n1,Ada,36\n2,Lin,41";
        var t = CSVTable.CreateTable("People", text)!;
        Assert.Equal(2, t.Count);
        // Rows are found by the text of their first cell, so the key is the string `2` and not an
        // index.
        Assert.Equal("Lin", t["2"]!["name"]);
        // The row's text leaves out the id and ends every pair, the last included, with a full
        // stop and two spaces.
        Assert.Equal("name: Ada.  age: 36.  ", t["1"]!.ToString());
        Assert.Equal(text, t.GetContent());
    }

    [Fact]
    public void A_long_header_costs_its_length_once_not_once_per_row()
    {
        // One quoted header cell of 20,000 characters with spaces to trim, then 2,000 short rows.
        var text = "id,\" " + new string('h', 20_000) + " \"\n" + string.Concat(Enumerable.Range(0, 2000).Select(i => $"{i},x\n"));
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = CSVTable.CreateTable("T", text)!;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2000, t.Count);
        // The limit is 16 MiB. Copying the 20,000-character header for every row would cost about
        // 40 KB each, some 80 MB over 2,000 rows, and would fail here.
        Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Spaces_are_trimmed_but_the_signature_keeps_the_header_as_written()
    {
        var t = CSVTable.CreateTable("T", "id, name\r\n 7 ,  Bo  \r\n")!;
        var row = t["7"]!;
        Assert.Equal("Bo", row["name"]);
        // The signature takes the header cells untrimmed and puts a hyphen after each, so the
        // space before `name` remains.
        Assert.Equal("id- name-", t.GetFormat());
        // Saving uses the trimmed cells, plain line feeds, and no line break after the last row.
        Assert.Equal("id,name\n7,Bo", t.GetContent());
    }

    [Theory]
    [InlineData("id,v\n1,a\n", "id,v\n1,a")]
    [InlineData("id,v\r\n1,a\r\n", "id,v\n1,a")]
    [InlineData("id,v\n1,a\n2,\n", "id,v\n1,a\n2,")]
    [InlineData("id,v\n1,a\n\n2,b\n \n\n", "id,v\n1,a\n2,b")]
    public void Blank_lines_add_no_row(string text, string saved)
    {
        var t = CSVTable.CreateTable("T", text)!;
        Assert.DoesNotContain(t, r => r.ID.Length == 0);
        // A line of spaces vanishes like an empty one, while `2,` has an id and stays as a row
        // with an empty value.
        Assert.Equal(saved, t.GetContent());
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Three ways to a table without rows: rows with more cells than the header are skipped, there
    /// were none to begin with, or the test deletes them.
    /// </summary>
    public static TheoryData<string, string> EmptyTables() => new()
    {
        { "all rows skipped", "id,v\n1,a,b,c\n2,x,y" },
        { "header and a line feed", "id,v\n" },
        { "rows deleted", "id,v\n1,a" },
    };

    [Theory]
    [MemberData(nameof(EmptyTables))]
    public void An_empty_table_is_written_as_text_that_reads_back_as_the_same_empty_table(string what, string text)
    {
        // The text only labels the case in the test output; the discard marks it as used.
        _ = what;
        var t = CSVTable.CreateTable("T", text)!;
        t.DeleteAllDataObject();
        // An empty table is saved as the header plus a line feed. Without that break the text
        // would be a single line, which CreateTable refuses.
        var saved = t.GetContent();
        var back = CSVTable.CreateTable("T", saved);
        Assert.NotNull(back);
        Assert.Equal(0, back.Count);
        Assert.Equal(["id", "v"], back.AtrributeKeys);
        Assert.Equal(saved, back.GetContent());
    }

    [Theory]
    [InlineData("id,v\n1,\"unclosed", "1", "\"unclosed")]
    [InlineData("id,v\n1,\"never closed\n2,b", "2", "b")]
    [InlineData("id,v,w\n1, \"a,b\n2,c,d", "1", "\"a")]
    [InlineData("id,v\n1,\"ok\"\n2,\"open", "2", "\"open")]
    public void A_quote_that_never_closes_is_read_as_plain_text(string text, string key, string value)
    {
        var t = CSVTable.CreateTable("T", text)!;
        // Commas and line breaks after the stray quote separate again, so `1,"never closed` does
        // not swallow row 2. The quote itself stays in the value.
        Assert.Equal(value, t[key]!["v"]);
        Assert.Contains(Logs.Warnings, w => w.Contains("a quote is never closed", StringComparison.Ordinal));
        // Saving quotes the cell, so it reads back unchanged.
        var back = CSVTable.CreateTable("T", t.GetContent())!;
        Assert.Equal(value, back[key]!["v"]);
        Assert.Equal(t.GetContent(), back.GetContent());
    }

    [Theory]
    [InlineData("id,a,a\n1,x,y", "'a' is used twice (cells 2 and 3)")]
    [InlineData("id,name, name\n1,x,y", "'name' is used twice (cells 2 and 3)")]
    public void A_repeated_column_name_is_reported_and_the_table_not_read(string text, string message)
    {
        // Names are compared after trimming, so ` name` clashes with `name`. Cells are counted
        // from 1, with the id as cell 1.
        Assert.Null(CSVTable.CreateTable("Dup", text));
        Assert.Contains(Logs.Errors, e => e.Contains("Dup line 1: the column name " + message, StringComparison.Ordinal));
    }

    [Fact]
    public void Values_with_commas_quotes_and_line_breaks_survive_a_save()
    {
        var t = CSVTable.CreateTable("T", "id,note\n1,plain")!;
        Assert.True(t["1"]!.SetKey("note", "said \"hi, there\"\nthen left"));
        var text = t.GetContent();
        // A cell with special characters is wrapped in quotes and its inner quotes are doubled;
        // the line break is kept as it is.
        Assert.Equal("id,note\n1,\"said \"\"hi, there\"\"\nthen left\"", text);
        var back = CSVTable.CreateTable("T", text)!;
        // A line break inside quotes must not start a second row.
        Assert.Equal(1, back.Count);
        Assert.Equal("said \"hi, there\"\nthen left", back["1"]!["note"]);
        Assert.Equal(text, back.GetContent());
    }

    [Fact]
    public void Changes_are_refused_with_a_message_and_no_change()
    {
        var t = CSVTable.CreateTable("T", "id,v\n1,a")!;
        Assert.False(t["1"]!.SetKey("missing", "x"));
        // Reading an unknown column gives an empty string, whereas an unknown row key gives null.
        Assert.Equal("", t["1"]!["missing"]);
        Assert.Null(t["9"]);
        // Refused because the object's own id is 3 while the key is 2. The next call fails on its
        // columns, id and w, against the table's id and v.
        Assert.False(t.AddDataObject("2", new CSVDataObject("3", new(), t.AtrributeKeys)));
        Assert.False(t.AddDataObject("2", new CSVDataObject("2", new(), ["id", "w"])));
        Assert.False(t.DeleteDataObject("9"));
        // The same kind of call succeeds once both the id and the columns match the table.
        Assert.True(t.AddDataObject("2", new CSVDataObject("2", new() { ["v"] = "b" }, t.AtrributeKeys)));
        Assert.Equal("id,v\n1,a\n2,b", t.GetContent());
        var errors = string.Join("\n", Logs.Errors);
        // Each refusal has its own message. The two Chinese ones say that the object's key differs
        // from the given key, and that its signature differs from the table's.
        foreach (var m in new[]
        {
            "The data not include the key.", "The data not include value of this key.", "The table not include data of this key.9",
            "所设对象的主键值与给定主键值不同！设置失败！", "所设对象的的签名与表的签名不同！设置失败！", "The table not include the key.",
        })
            Assert.Contains(m, errors, StringComparison.Ordinal);
        t.DeleteAllDataObject();
        Assert.Equal("id,v\n", t.GetContent());
    }

    [Theory]
    [InlineData("just one line", "The csv file is not csv table format. (Bad)")]
    [InlineData("", "The csv file is not csv table format. (Bad)")]
    public void Unreadable_text_gives_no_table_and_a_message(string text, string message)
    {
        // Text without a line break has no separate header line and yields no table.
        Assert.Null(CSVTable.CreateTable("Bad", text));
        Assert.Contains(Logs.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_with_too_many_cells_is_skipped_with_its_line_number()
    {
        var t = CSVTable.CreateTable("Bad", "id,v\n1,a\n2,b,c,d\n3,c")!;
        Assert.Equal(["1", "3"], t.Select(r => r.ID));
        Assert.Contains(Logs.Errors, e => e.Contains("Bad line 3: 4 cells but the header has 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Binary_garbage_does_not_crash()
    {
        var bytes = new byte[512];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rnd = new RandomSource(11);
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)rnd.Range(0, 256);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        var t = CSVTable.CreateTable("Noise", text);
        // Either outcome is accepted, a null table or a parsed one; the test fails only if
        // something throws.
        t?.GetContent();
    }

    private string LoadFile => Path.Combine(DataDir, "Load", "TestTable.csv");
    private string SaveFile => Path.Combine(DataDir, "Save", "TestTable.csv");

    [Fact]
    public void Data_manager_loads_changes_and_saves_the_table()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LoadFile)!);
        File.WriteAllText(LoadFile, "id,name,coins\nA,Ada,10\nB,Bo,20");
        // The file has to exist by now: this first lookup loads the table, and the next checks
        // show that it has also written the Save copy.
        var dm = DataManager.Instance;
        Assert.Equal("id,name,coins\nA,Ada,10\nB,Bo,20", dm.svc);
        Assert.Equal("id,name,coins\nA,Ada,10\nB,Bo,20", File.ReadAllText(SaveFile));
        Assert.Equal("20", dm.GetItemTableInfo("B", "coins"));
        // A changed value reaches the Save file without a call to Save, and its comma makes the
        // cell quoted.
        dm.SetItemTableInfo("B", "name", "Bo, the second");
        Assert.Equal("id,name,coins\nA,Ada,10\nB,\"Bo, the second\",20", File.ReadAllText(SaveFile));
        Assert.Equal("name: Ada.  coins: 10.  ", dm.GetAllTableInfo("A"));
        // The test calls Save itself after the deletion before it looks at the file.
        dm.DeleteItemTableInfo("A");
        dm.Save();
        Assert.Equal("id,name,coins\nB,\"Bo, the second\",20", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void Data_manager_saves_an_edited_file_with_a_stray_quote_and_a_final_line_feed()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LoadFile)!);
        File.WriteAllText(LoadFile, "id,name,coins\nA,\"Ada,10\nB,Bo,20\n");
        var dm = DataManager.Instance;
        Assert.Equal("\"Ada", dm.GetItemTableInfo("A", "name"));
        // The saved cell becomes three quotes, `Ada` and a closing quote: one pair encloses the
        // cell and the inner quote is doubled. The final line feed is dropped.
        Assert.Equal("id,name,coins\nA,\"\"\"Ada\",10\nB,Bo,20", File.ReadAllText(SaveFile));
        // Feeds the saved file back in as input, to show that the round trip also holds through
        // the disk.
        File.Copy(SaveFile, LoadFile, true);
        dm.Load();
        Assert.Equal("\"Ada", dm.GetItemTableInfo("A", "name"));
        Assert.Equal("20", dm.GetItemTableInfo("B", "coins"));
    }

    [Fact]
    public void Data_manager_with_a_garbage_file_logs_and_overwrites_nothing()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LoadFile)!);
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(LoadFile, "\"garbage");
        // An earlier save that must survive: a failed load leaves the table null, and a null table
        // is not written out.
        File.WriteAllText(SaveFile, "id,v\nkept,1");
        var dm = DataManager.Instance;
        Assert.Null(dm._table);
        Assert.Contains(Logs.Errors, e => e.Contains("TestTable.csv", StringComparison.Ordinal));
        Assert.Contains("The table is null.", Logs.Errors);
        Assert.Equal("\"garbage", File.ReadAllText(LoadFile));
        Assert.Equal("id,v\nkept,1", File.ReadAllText(SaveFile));
        // Even a key present in the old Save file gives an empty string, since lookups go to the
        // table in memory.
        Assert.Equal("", dm.GetItemTableInfo("kept", "v"));
    }

    [Fact]
    public void Data_manager_without_a_file_reports_the_path()
    {
        var dm = DataManager.Instance;
        Assert.Contains(Logs.Errors, e => e.StartsWith("The file not be found in this path. path:", StringComparison.Ordinal));
        // The first lookup met a missing folder; now the folder exists and only the file is
        // absent. Both are logged and leave the table null.
        Directory.CreateDirectory(Path.Combine(DataDir, "Load"));
        dm.Load();
        Assert.Contains(Logs.Errors, e => e.Contains("TestTable.csv", StringComparison.Ordinal));
        Assert.Null(dm._table);
    }
}
