using System.Globalization;
using System.Security;
using Quorvane.Engine.Platform;

namespace Quorvane;

/// <summary>
/// Root-scene component that writes the current <see cref="Save"/> to its slot's file and
/// reads it back, and owns the autosave timer (60 s of running, unpaused game time).
/// </summary>
public class SaveIOComponent : Entity, IAwake, IDestroy
{
    public static SaveIOComponent? Instance;

    /// <summary>The file store's default settings, taken at awake: they give the save folder.</summary>
    public FileStoreSettings storeSettings = null!;

    public const string SaveFileNameFormat = "SaveFile{0}.data";

    /// <summary>The autosave timer on the unscaled pausable timer service; 0 when none runs.</summary>
    public long saveTimerId;

    /// <summary>The autosave period in milliseconds.</summary>
    public long saveInterval = 60000;

    /// <summary>The root scene's slots; unset until game entry, and nothing is saved before.</summary>
    public SaveComponent? SaveComponent;

    /// <summary>The store that reads and writes the files (taken at awake from <see cref="FileStore.Default"/>).</summary>
    public FileStore store = null!;
}

public class SaveIOComponentAwakeSystem : AwakeSystem<SaveIOComponent>
{
    protected override void Awake(SaveIOComponent self)
    {
        SaveIOComponent.Instance = self;
        self.store = FileStore.Default;
        self.storeSettings = self.store.DefaultSettings;
        // quitting (the root's disposal) and the root's focus loss save through this component
        Root.SaveImmediate = SaveIOComponentSystem.SaveImmediateOfInstance;
    }
}

public class SaveIOComponentDestroySystem : DestroySystem<SaveIOComponent>
{
    protected override void Destroy(SaveIOComponent self)
    {
        if (SaveIOComponent.Instance != self) return;
        SaveIOComponent.Instance = null;
        if (Root.SaveImmediate == SaveIOComponentSystem.SaveImmediateOfInstance) Root.SaveImmediate = null;
    }
}

/// <summary>The autosave: every period of the unscaled pausable clock it writes the save.</summary>
[Invoke(TimerInvokeType.SaveFile)]
public class SaveFileTimer : ATimer<SaveIOComponent>
{
    protected override void Run(SaveIOComponent? self)
    {
        if (self != null) SaveIOComponentSystem.Save(self);
    }
}

public static class SaveIOComponentSystem
{
    public static string GetSaveFileName(int index) => string.Format(CultureInfo.InvariantCulture, SaveIOComponent.SaveFileNameFormat, index);

    public static string GetSaveFilePath(this SaveIOComponent self, int index) =>
        Path.Combine(self.storeSettings.DefaultPath, GetSaveFileName(index));

    public static bool FileExist(this SaveIOComponent self, int index) => File.Exists(self.GetSaveFilePath(index));

    /// <summary>
    /// Writes the current save to its slot's file, stamping the player's last-login time
    /// first. Nothing happens before game entry. Without a save in the current slot nothing is
    /// written either, and that is an error in the log: progress would be lost at every save.
    /// A failure is logged and raised again; the file on disk then still holds the previous save,
    /// and a notice over the game says that progress is not being saved (until a save succeeds).
    /// </summary>
    public static void Save(this SaveIOComponent self)
    {
        if (self.SaveComponent == null) return;
        try
        {
            var current = self.SaveComponent.GetCurrent();
            if (current == null)
            {
                LogPrinter.Error($"save slot {self.SaveComponent.currentIndex} holds no save: nothing is written to {self.GetSaveFilePath(self.SaveComponent.currentIndex)}");
                return;
            }
            var role = self.Domain?.GetComponent<RoleComponent>();
            if (role != null) RoleComponentSystem.RefreshLastLoginTime(role);
            string path = self.GetSaveFilePath(current.index);
            byte[] bytes = SerializeHelper.Serialize(current);
            self.store.WriteBytes(path, bytes);
            SaveFailureNotice.Hide();
        }
        catch (IOException e)
        {
            LogPrinter.Error($"IO {e}");
            SaveFailureNotice.Show(self.storeSettings.DefaultPath, e);
            throw;
        }
        catch (Exception e)
        {
            LogPrinter.Error($"{e}");
            if (e is UnauthorizedAccessException or System.Security.SecurityException) SaveFailureNotice.Show(self.storeSettings.DefaultPath, e);
            throw;
        }
    }

    /// <summary>
    /// Makes sure the save folder can be written (a loaded game writes nothing until its first
    /// save, a minute later); a <see cref="DataFolderException"/> names the folder and why not.
    /// </summary>
    public static void CheckSaveFolder(this SaveIOComponent self) => self.store.CheckWritable(self.storeSettings.DefaultPath);

    /// <summary>
    /// Saves now. When the autosave runs it is stopped and started again after the write, so
    /// the next autosave comes one full period later; it is started again even when the write
    /// fails, so one failed save does not end autosaving.
    /// </summary>
    public static void SaveImmediate(this SaveIOComponent self)
    {
        if (self.saveTimerId <= 0)
        {
            self.Save();
            return;
        }
        self.StopSaveTimer();
        try
        {
            self.Save();
        }
        finally
        {
            self.StartSaveTimer();
        }
    }

    /// <summary>
    /// <see cref="SaveImmediate"/> on <see cref="SaveIOComponent.Instance"/> while it lives, for
    /// the root's quit and focus loss. A failed write is already in the log and the previous
    /// save is still on disk, so it does not stop the quit from disposing the game.
    /// </summary>
    public static void SaveImmediateOfInstance()
    {
        var self = SaveIOComponent.Instance;
        if (self == null || self.IsDisposed) return;
        try { self.SaveImmediate(); }
        catch (Exception) { /* logged by Save */ }
    }

    public static void StartSaveTimer(this SaveIOComponent self)
    {
        if (self.saveTimerId > 0) return;
        var timers = UnscaleTimers(self)!;
        self.saveTimerId = timers.NewRepeatedTimer(self.saveInterval, TimerInvokeType.SaveFile, self);
    }

    public static void StopSaveTimer(this SaveIOComponent self)
    {
        var timers = UnscaleTimers(self, required: false);
        if (timers != null && self.saveTimerId > 0) timers.Remove(self.saveTimerId);
        self.saveTimerId = 0;
    }

    public static bool HasSaveTimer(this SaveIOComponent self) => self.saveTimerId > 0;

    private static SaveComponent Slots(SaveIOComponent self) =>
        self.SaveComponent ?? throw new InvalidOperationException("the save slots are not attached to the save I/O yet");

    /// <summary>The unscaled timer service; a required one that is missing fails, so only an optional lookup gives null.</summary>
    private static ScaleTimerComponent? UnscaleTimers(SaveIOComponent self, bool required = true)
    {
        var timeScale = self.Domain?.GetComponent<TimeScaleComponent>();
        if (timeScale == null && required) throw new InvalidOperationException("the autosave needs the root scene's TimeScaleComponent");
        return timeScale?.UnscaleTimerComponent;
    }

    /// <summary>
    /// Reads a <see cref="Save"/> from the file and attaches it to the root scene as the save
    /// of the current slot. I/O, access and security errors are logged and raised again; a
    /// damaged image raises a <see cref="SaveFormatException"/>. Nothing of a save that fails is attached.
    /// </summary>
    public static Save Load(this SaveIOComponent self, string filePath) => self.Load(filePath, Slots(self).currentIndex);

    /// <summary>
    /// <see cref="Load(SaveIOComponent, string)"/> for slot <paramref name="index"/>. The image
    /// must be that slot's save and list the saved components: an image of another slot (a
    /// file starting with the byte 00 reads as slot 0) or one without components is damaged, as
    /// attaching it would leave the slot empty and no later save could write it.
    /// </summary>
    public static Save Load(this SaveIOComponent self, string filePath, int index)
    {
        try
        {
            byte[] bytes = self.store.ReadBytes(filePath);
            var save = SerializeHelper.Deserialize<Save>(bytes);
            if (save == null) throw new SaveFormatException($"the save file {filePath} holds no save");
            if (save.index != index) throw new SaveFormatException($"the save file {filePath} holds the save of slot {save.index}, not of slot {index}");
            if (save.entities == null || save.entities.Count == 0) throw new SaveFormatException($"the save file {filePath} lists no saved components");
            if (ConfigTablesComponent.Instance?.tables is Tables tables) SavedRows.DropMissing(save, tables);
            Slots(self).Load(save);
            return save;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            LogPrinter.Error($"{e}");
            throw;
        }
    }

    /// <summary>
    /// Loads the save of a slot and never stops the game over a file that cannot be used.
    /// A file that fails to load is logged, moved aside under a name that says it is damaged
    /// (never deleted or overwritten), and the backup of the previous write is tried the same
    /// way. Returns the loaded save, or null when there is none to load: the caller then
    /// starts a new game.
    /// </summary>
    public static Save? LoadOrRecover(this SaveIOComponent self, int index)
    {
        // Checked before any file is touched: a load that cannot attach for a reason of the
        // game's own state must not set a sound save file aside as damaged.
        if (self.SaveComponent == null)
            throw new InvalidOperationException("the save slots (SaveComponent) must be set before a save is loaded");
        if (self.SaveComponent.Get(index) != null)
            throw new InvalidOperationException($"save slot {index} is already loaded");
        string path = self.GetSaveFilePath(index);
        if (self.store.Exists(path) && TryLoad(self, path, index, out var save)) return save;
        string backup = FileStore.BackupPathOf(path);
        if (self.store.Exists(backup) && TryLoad(self, backup, index, out save))
        {
            LogPrinter.Warning($"save slot {index}: loaded the backup {backup}");
            return save;
        }
        return null;
    }

    private static bool TryLoad(SaveIOComponent self, string path, int index, out Save? save)
    {
        save = null;
        try
        {
            save = self.Load(path, index);
            return true;
        }
        catch (Exception e)
        {
            LogPrinter.Error($"save file {path} cannot be loaded: {e.Message}");
            SetAside(self, path);
            return false;
        }
    }

    private static void SetAside(SaveIOComponent self, string path)
    {
        try
        {
            string aside = self.store.MoveAside(path);
            LogPrinter.Error($"the damaged save file is kept as {aside}");
        }
        catch (Exception move)
        {
            // it could not be moved: keep a copy, so the next write cannot take it away
            try
            {
                string copy = FormattableString.Invariant($"{path}.damaged-copy-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
                File.Copy(path, copy, overwrite: false);
                LogPrinter.Error($"the damaged save file could not be moved ({move.Message}); a copy is kept as {copy}");
            }
            catch (Exception copyError)
            {
                LogPrinter.Error($"the damaged save file {path} could not be set aside: {copyError.Message}");
            }
        }
    }
}
