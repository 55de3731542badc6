using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Makes sure the text file "ReadTxt/JsonConfig.txt" exists in the data folder, and reads the "JsonConfig" resource.</summary>
    public sealed class LoadJsonConfig : Behaviour
    {
        public const string ResourcePath = "JsonConfig";
        public const string FolderName = "ReadTxt";
        public const string FileName = "JsonConfig.txt";

        /// <summary>A small document of the shape the registry's diagnostic reads.</summary>
        public const string Sample = """
            {"Name":"Metroguard","Age":1,"Birthday":"2026:01:01","Thumbnail":[{"Url":"https://example.org/a.png","Height":64,"Width":64}]}
            """;

        /// <summary>Written into a newly created file.</summary>
        public string fileContent = "";

        /// <summary>Creates the folder and the file when missing; false when there is no data folder or it cannot be written.</summary>
        public bool JudgeTextInit()
        {
            var dataDir = Runtime.Current.Options.DataDir;
            if (dataDir is null)
            {
                Log.Warning("LoadJsonConfig: no data folder, nothing to create");
                return false;
            }
            var folder = Path.Combine(dataDir, FolderName);
            var file = Path.Combine(folder, FileName);
            try
            {
                if (Directory.Exists(folder)) Log.Info("存在目录 " + folder);
                else Directory.CreateDirectory(folder);
                if (File.Exists(file)) return true;
                using var sw = new StreamWriter(file, false, new System.Text.UTF8Encoding(false));
                WrriteText(sw, fileContent);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"LoadJsonConfig: cannot create {file}: {e.Message}");
                return false;
            }
        }

        public static string ReadText() => "";

        public static void WrriteText(TextWriter sw, string fileContent)
        {
            ArgumentNullException.ThrowIfNull(sw);
            sw.Write(fileContent);
        }

        /// <summary>The text of the resource "JsonConfig", or "" when it is not registered.</summary>
        public static string ReadResource()
        {
            var resources = Runtime.Current.Resources;
            if (!resources.Exists(ResourcePath)) return "";
            return resources.Load<TextAsset>(ResourcePath)?.Text ?? "";
        }
    }
}
