/*
 * Keeps one CSV table in memory and answers string lookups on it. Creation sets the folders, loads
 * the table and saves it straight away; disabling saves it again. Load reads from the load folder
 * and Save writes to the save folder, so the source file is not the one overwritten. Setting a
 * cell saves at once, whereas deletions stay in memory until the next Save.
 */
using System.Text;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// Loads one table from "Load/&lt;name&gt;.csv" in the data folder at creation, writes it to
    /// "Save/&lt;name&gt;.csv", and answers lookups by row key and column. Scene-bound.
    /// </summary>
    public sealed class DataManager : BaseManager<DataManager>
    {
        public const string EXTENSION = ".csv";

        public string _loadPath = "";
        public string _savePath = "";
        public string _fileName = "TestTable";
        /// <summary>
        /// Null until a load succeeds; meanwhile lookups give "" and Save only logs an error.
        /// </summary>
        public CSVTable? _table;
        /// <summary>
        /// The table's text as of the last successful load; later edits do not update it.
        /// </summary>
        public string svc = "";

        protected override void OnCreate()
        {
            // Own creation step: no persistence, no duplicate check.
            var dataDir = Runtime.Current.Options.DataDir;
            if (dataDir is null)
            {
                Log.Error("DataManager: no data folder; the table is neither loaded nor saved");
                return;
            }
            // The trailing separator matters because the file name is appended by plain
            // concatenation: "Load/" + "TestTable" + ".csv".
            _loadPath = Path.Combine(dataDir, "Load") + Path.DirectorySeparatorChar;
            _savePath = Path.Combine(dataDir, "Save") + Path.DirectorySeparatorChar;
            // Load must come first, since Save writes nothing without a table.
            Load();
            Save();
        }

        protected override void OnDisable() => Save();

        private string LoadFile => _loadPath + _fileName + EXTENSION;
        private string SaveFile => _savePath + _fileName + EXTENSION;

        public void Load()
        {
            if (_loadPath.Length == 0 || !Directory.Exists(_loadPath))
            {
                Log.Error("The file not be found in this path. path:" + _loadPath);
                return;
            }
            string text;
            try
            {
                text = File.ReadAllText(LoadFile, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The file not be found in this path. path:{LoadFile} ({e.Message})");
                return;
            }
            Log.Info(text);
            // A failed parse sets the table to null, so the Save that follows cannot replace an
            // earlier saved file; a failed read above keeps the previous table.
            _table = CSVTable.CreateTable(_fileName, text);
            if (_table is null)
            {
                Log.Error($"{LoadFile}: not read as a table; it is left as it is");
                return;
            }
            svc = _table.GetContent();
            Log.Info("获取到数据" + svc);
        }

        public void Save()
        {
            if (_table is null)
            {
                Log.Error("The table is null.");
                return;
            }
            try
            {
                if (!Directory.Exists(_savePath))
                {
                    Directory.CreateDirectory(_savePath);
                    Log.Info("未找到路径, 已自动创建");
                }
                var content = _table.GetContent();
                WriteAtomically(SaveFile, content);
                Log.Info("保存到数据" + content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"DataManager: cannot write {SaveFile}: {e.Message}");
            }
        }

        private static void WriteAtomically(string path, string content)
        {
            // Encoded as UTF-8 without a byte order mark.
            SafeFile.WriteAtomically(path, new UTF8Encoding(false).GetBytes(content));
        }

        public string GetAllTableInfo(string _key) => _table?.GetDataObject(_key)?.ToString() ?? "";

        /// <summary>
        /// Returns "" for a missing table, row or column as well as for an empty cell, so callers
        /// cannot tell these apart.
        /// </summary>
        public string GetItemTableInfo(string _key, string _item) => _table?.GetDataObject(_key)?.GetValue(_item) ?? "";

        public void SetItemTableInfo(string _key, string _item, string newValue)
        {
            var row = _table?.GetDataObject(_key);
            if (row is null) return;
            // SetKey refuses a column the row lacks, including the key column, and then nothing is
            // written. A successful change rewrites the whole file.
            if (row.SetKey(_item, newValue)) Save();
        }

        /// <summary>
        /// The header survives, so the next Save writes a table with no rows.
        /// </summary>
        public void DeleteAllTableInfo() => _table?.DeleteAllDataObject();

        public void DeleteItemTableInfo(string _key) => _table?.DeleteDataObject(_key);
    }
}
