using System.Collections;
using System.Text;
using Metroguard.Engine;

/// <summary>
/// A comma-separated table whose first column is the row key. Cells that hold a comma, a quote
/// or a line break are written in double quotes (quotes doubled) and read back unchanged;
/// plain cells are read and written as they are. A quote that is never closed is read as plain
/// text, and a blank line (such as the one after a final line feed) adds no row.
/// </summary>
public sealed class CSVTable : IEnumerable<CSVDataObject>
{
    private readonly string _name;
    private readonly List<string> _atrributeKeys;
    private readonly Dictionary<string, CSVDataObject> _dataObjDic = new();
    // Rows in insertion order (a dictionary does not promise an order).
    private readonly List<string> _order = new();

    public CSVTable(string name, List<string> atrributeKeys)
    {
        _name = name;
        _atrributeKeys = atrributeKeys;
    }

    public string Name => _name;
    public List<string> AtrributeKeys => _atrributeKeys;
    public int Count => _order.Count;

    /// <summary>Parses text into a table; null with an error when it has fewer than 2 lines.</summary>
    public static CSVTable? CreateTable(string tableName, string tableContent)
    {
        var lines = CsvText.SplitRecords(tableContent ?? "", out var unclosedQuoteLines);
        foreach (var line in unclosedQuoteLines)
            Log.Warning($"{tableName} line {line}: a quote is never closed; the cell is read as plain text");
        if (lines.Count < 2)
        {
            Log.Error($"The csv file is not csv table format. ({tableName})");
            return null;
        }
        var header = lines[0].Cells;
        // Two columns of one name would share a value: one cell lost on reading, the columns shifted on saving.
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        // Trimmed once: a long header cell trimmed again for every row would cost its length per row.
        var names = new string[header.Count];
        for (var k = 1; k < header.Count; k++)
        {
            var name = names[k] = header[k].Trim();
            if (columns.TryGetValue(name, out var first))
            {
                Log.Error($"{tableName} line 1: the column name '{name}' is used twice (cells {first + 1} and {k + 1}); the table was not read");
                return null;
            }
            columns.Add(name, k);
        }
        var table = new CSVTable(tableName, header);
        for (var i = 1; i < lines.Count; i++)
        {
            var (cells, line) = lines[i];
            // A blank line (the one after a final line feed, or one between rows) is no row: read
            // as a row of key "" it would vanish when the table is written and read back.
            if (cells is [var only] && only.Trim().Length == 0) continue;
            if (cells.Count > header.Count)
            {
                Log.Error($"{tableName} line {line}: {cells.Count} cells but the header has {header.Count}; row skipped");
                continue;
            }
            var key = cells[0].Trim();
            var row = new CSVDataObject(key, new Dictionary<string, string>(), header);
            for (var k = 1; k < cells.Count; k++) row.Put(names[k], cells[k].Trim());
            table.AddDataObject(key, row);
        }
        return table;
    }

    public CSVDataObject? this[string dataMajorKey]
    {
        get => GetDataObject(dataMajorKey);
        set
        {
            if (value is not null) AddDataObject(dataMajorKey, value);
        }
    }

    public CSVDataObject? GetDataObject(string dataMajorKey)
    {
        if (_dataObjDic.TryGetValue(dataMajorKey, out var row)) return row;
        Log.Error("The table not include data of this key." + dataMajorKey);
        return null;
    }

    /// <summary>Adds a row; refuses (with an error, no change) a key mismatch, another signature or a duplicate key.</summary>
    public bool AddDataObject(string dataMajorKey, CSVDataObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (dataMajorKey != value.ID)
        {
            Log.Error("所设对象的主键值与给定主键值不同！设置失败！");
            return false;
        }
        // Rows read from this table share its key list; only others are compared by signature,
        // which costs the length of the header per row.
        if (!ReferenceEquals(value.Keys, _atrributeKeys) && value.GetFormat() != GetFormat())
        {
            Log.Error("所设对象的的签名与表的签名不同！设置失败！");
            return false;
        }
        if (_dataObjDic.ContainsKey(dataMajorKey))
        {
            Log.Error("表中已经存在主键为 '" + dataMajorKey + "' 的对象！设置失败！");
            return false;
        }
        _dataObjDic.Add(dataMajorKey, value);
        _order.Add(dataMajorKey);
        return true;
    }

    public bool DeleteDataObject(string dataMajorKey)
    {
        if (_dataObjDic.Remove(dataMajorKey))
        {
            _order.Remove(dataMajorKey);
            return true;
        }
        Log.Error("The table not include the key.");
        return false;
    }

    public void DeleteAllDataObject()
    {
        _dataObjDic.Clear();
        _order.Clear();
    }

    public string GetContent()
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(",", _atrributeKeys.Select(k => CsvText.Quote(k.Trim()))));
        if (_order.Count == 0)
        {
            Log.Warning("The table is empty, fuction named 'GetContent()' will just retrun key's list.");
            // The line feed makes it two lines, so the text reads back as an empty table.
            return sb.Append('\n').ToString();
        }
        foreach (var key in _order)
        {
            var row = _dataObjDic[key];
            sb.Append('\n').Append(CsvText.Quote(row.ID));
            foreach (var (_, value) in row) sb.Append(',').Append(CsvText.Quote(value.Trim()));
        }
        return sb.ToString();
    }

    public string GetFormat() => CSVDataObject.FormatOf(_atrributeKeys);

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var row in this) sb.Append(row).Append('\n');
        return sb.ToString();
    }

    public IEnumerator<CSVDataObject> GetEnumerator()
    {
        foreach (var key in _order.ToArray()) yield return _dataObjDic[key];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One row: its key and a value per column (the key column excluded).</summary>
public sealed class CSVDataObject : IEnumerable<KeyValuePair<string, string>>
{
    private readonly string _major;
    private readonly Dictionary<string, string> _atrributesDic;
    private readonly List<string> _columns = new();
    private readonly IReadOnlyList<string> _allKeys;

    public CSVDataObject(string major, Dictionary<string, string> atrributesDic, IReadOnlyList<string> allKeys)
    {
        ArgumentNullException.ThrowIfNull(atrributesDic);
        _major = major;
        _atrributesDic = new Dictionary<string, string>();
        _allKeys = allKeys;
        foreach (var (k, v) in atrributesDic) Put(k, v);
    }

    public string ID => _major;
    internal IReadOnlyList<string> Keys => _allKeys;
    public string[] AllKeys => _allKeys.ToArray();

    internal void Put(string column, string value)
    {
        if (!_atrributesDic.ContainsKey(column)) _columns.Add(column);
        _atrributesDic[column] = value;
    }

    public string this[string key]
    {
        get => GetValue(key);
        set => SetKey(key, value);
    }

    public string GetValue(string key)
    {
        if (_atrributesDic.TryGetValue(key, out var v)) return v;
        Log.Error("The data not include value of this key.");
        return "";
    }

    public bool SetKey(string key, string value)
    {
        if (!_atrributesDic.ContainsKey(key))
        {
            Log.Error("The data not include the key.");
            return false;
        }
        _atrributesDic[key] = value ?? "";
        return true;
    }

    public string GetFormat() => FormatOf(_allKeys);

    internal static string FormatOf(IEnumerable<string> keys)
    {
        var sb = new StringBuilder();
        foreach (var k in keys) sb.Append(k).Append('-');
        return sb.ToString();
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in this) sb.Append(k).Append(": ").Append(v).Append(".  ");
        return sb.ToString();
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
    {
        foreach (var c in _columns) yield return new KeyValuePair<string, string>(c, _atrributesDic[c]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Splitting and quoting of comma-separated text.</summary>
internal static class CsvText
{
    /// <summary>
    /// Records of cells with the line number each starts on. Carriage returns outside quotes are
    /// dropped. A quote that opens a cell and is never closed is read as a plain character;
    /// <paramref name="unclosedQuoteLines"/> lists the lines where that happened.
    /// </summary>
    public static List<(List<string> Cells, int Line)> SplitRecords(string text, out List<int> unclosedQuoteLines)
    {
        unclosedQuoteLines = new List<int>();
        var records = new List<(List<string>, int)>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        var inQuotes = false;
        var line = 1;
        var recordLine = 1;
        // Where the open quoted cell began, to read it again as plain text if it never closes.
        var quoteAt = -1;
        var quoteLine = 0;
        var quotePrefix = "";
        var i = 0;
        while (true)
        {
            for (; i < text.Length; i++)
            {
                var c = text[i];
                if (inQuotes)
                {
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                        else inQuotes = false;
                    }
                    else
                    {
                        if (c == '\n') line++;
                        cell.Append(c);
                    }
                    continue;
                }
                switch (c)
                {
                    case '\r':
                        break;
                    case '"' when IsBlank(cell) && i != quoteAt:
                        quoteAt = i;
                        quoteLine = line;
                        quotePrefix = cell.ToString();
                        cell.Clear();
                        inQuotes = true;
                        break;
                    case ',':
                        cells.Add(cell.ToString());
                        cell.Clear();
                        break;
                    case '\n':
                        cells.Add(cell.ToString());
                        cell.Clear();
                        records.Add((cells, recordLine));
                        cells = new List<string>();
                        line++;
                        recordLine = line;
                        break;
                    default:
                        cell.Append(c);
                        break;
                }
            }
            if (!inQuotes) break;
            // Nothing after the open quote was split: go back and read on from it as plain text.
            unclosedQuoteLines.Add(quoteLine);
            inQuotes = false;
            line = quoteLine;
            cell.Clear().Append(quotePrefix);
            i = quoteAt;
        }
        cells.Add(cell.ToString());
        records.Add((cells, recordLine));
        return records;
    }

    private static bool IsBlank(StringBuilder sb)
    {
        for (var i = 0; i < sb.Length; i++)
            if (!char.IsWhiteSpace(sb[i])) return false;
        return true;
    }

    public static string Quote(string value)
    {
        if (value.IndexOfAny([',', '"', '\n', '\r']) < 0) return value;
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
