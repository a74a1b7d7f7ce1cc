using Quorvane.Engine.Core;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>Holds the configuration tables, loaded once at start-up, and the language of the texts.</summary>
    [ComponentOf(typeof(EntityScene))]
    public class ConfigTablesComponent : Entity, IAwake
    {
        /// <summary>Set when the component awakes; never cleared.</summary>
        public static ConfigTablesComponent Instance { get; set; } = null!;

        /// <summary>Language chosen by the last <see cref="ConfigTablesComponentSystem.SwitchLanguage"/>; 0 before the first.</summary>
        public static LanguageType CurrentLanguageType { get; set; }

        /// <summary>True once the tables are loaded; a second load does nothing.</summary>
        public bool hasLoaded;

        /// <summary>
        /// The loaded tables; null before loading, and after a load that failed. The game past its
        /// start-up reads them directly: a start whose tables fail to load stops at its error screen.
        /// </summary>
        public Tables tables = null!;
    }

    public class ConfigTablesComponentAwakeSystem : AwakeSystem<ConfigTablesComponent>
    {
        protected override void Awake(ConfigTablesComponent self) => ConfigTablesComponent.Instance = self;
    }

    public static class ConfigTablesComponentSystem
    {
        /// <summary>Folder of the table files in the game's content.</summary>
        public const string ConfigFolder = "Configs";

        /// <summary>
        /// Loads every text asset of a folder, hands the list to the callback, then releases the
        /// assets. By default the engine's asset store; start-up puts the game's resource component
        /// in its place, and tests set it to feed their own files.
        /// </summary>
        public static Action<string, Action<List<TextAsset>>> LoadAllTextAssets = LoadFromAssetStore;

        private static void LoadFromAssetStore(string folder, Action<List<TextAsset>> callback)
        {
            var assets = AssetStore.LoadAll<TextAsset>(folder);
            callback(assets);
            foreach (var asset in assets) if (asset.Path != null) AssetStore.Release(asset.Path);
        }

        /// <summary>Loads the tables once. A missing or damaged table file fails the task with an error naming the file.</summary>
        public static GameTask Load(this ConfigTablesComponent self, bool useAssetStore = false)
        {
            if (self.hasLoaded) return GameTask.CompletedTask;
            try
            {
                // Both paths read the same folder: this engine has a single asset store. A window's
                // start has built the tables on a worker while it opened.
                if (Prefetch.TryTake<Tables>(TablesKey, out var early)) self.UseTables(early);
                else LoadAllTextAssets(ConfigFolder, assets => self.LoadText(assets));
                self.hasLoaded = true;
                return GameTask.CompletedTask;
            }
            catch (Exception e)
            {
                return GameTask.FromException(e);
            }
        }

        private const string TablesKey = "the design tables";

        /// <summary>Starts building the tables from the table files on a worker (a window's start does it while it opens).</summary>
        public static void PrefetchTables() => Prefetch.Start(TablesKey, () =>
        {
            Tables? built = null;
            LoadFromAssetStore(ConfigFolder, assets => built = TableConfigHelper.CreateTables(assets));
            return built;
        });

        /// <summary>Builds the tables from loaded text assets and stores them.</summary>
        public static void LoadText(this ConfigTablesComponent self, List<TextAsset> assets) => self.UseTables(TableConfigHelper.CreateTables(assets));

        private static void UseTables(this ConfigTablesComponent self, Tables tables)
        {
            self.tables = tables;
            NumberUnitConversion.UnitSource = new DelegateNumberUnitSource(
                () => tables.TbNumberUnit.DataList.Count,
                id => tables.TbNumberUnit.Get(id).Symbol);
            // Texts shown to the player are looked up in the localisation table, in the current language.
            L10NHelper.RowLookup = key => key != null && tables.TbL10N.GetOrDefault(key) is { } row ? new L10NText(row.TextCn, row.TextEn) : null;
            L10NHelper.CurrentLanguage = () => ConfigTablesComponent.CurrentLanguageType;
        }

        public static Tables GetTables(this ConfigTablesComponent self) => self.tables;

        /// <summary>Chooses the language of the texts (Cn or En); any other value fails after being stored.</summary>
        public static void SwitchLanguage(this ConfigTablesComponent self, LanguageType language)
        {
            ConfigTablesComponent.CurrentLanguageType = language;
            switch (language)
            {
                case LanguageType.En:
                    self.SwitchLanguageToEn();
                    break;
                case LanguageType.Cn:
                    self.SwitchLanguageToCn();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(language), language, "unknown language");
            }
        }

        public static void SwitchLanguageToCn(this ConfigTablesComponent self) =>
            self.tables?.TranslateText((key, text) => self.TextL10NCn(key, text));

        public static void SwitchLanguageToEn(this ConfigTablesComponent self) =>
            self.tables?.TranslateText((key, text) => self.TextL10NEn(key, text));

        public static string TextL10NCn(this ConfigTablesComponent self, string key, string originText)
        {
            var row = key == null ? null : self.tables?.TbL10N.GetOrDefault(key);
            return string.IsNullOrEmpty(row?.TextCn) ? originText : row.TextCn;
        }

        public static string TextL10NEn(this ConfigTablesComponent self, string key, string originText)
        {
            var row = key == null ? null : self.tables?.TbL10N.GetOrDefault(key);
            return string.IsNullOrEmpty(row?.TextEn) ? originText : row.TextEn;
        }
    }

    public static class TableConfigHelper
    {
        /// <summary>Builds all tables from text assets named after their table files; two assets of one name fail.</summary>
        public static Tables CreateTables(List<TextAsset> assets)
        {
            var byName = new Dictionary<string, TextAsset>();
            foreach (var asset in assets)
                if (!byName.TryAdd(asset.Name ?? "", asset))
                    throw new ArgumentException($"two configuration assets are named \"{asset.Name}\"");
            try
            {
                return new Tables(name => byName.TryGetValue(name, out var a) ? new ConfigBuffer(a.Bytes) : null);
            }
            catch (ConfigTableException e)
            {
                // the file on disk, for the error screen and the log
                string path = byName.TryGetValue(e.FileName, out var a) && a.Path != null ? a.Path : $"{ConfigTablesComponentSystem.ConfigFolder}/{e.FileName}.bytes";
                e.FilePath = AssetStore.FullPath(path);
                throw;
            }
        }
    }
}
