namespace Quorvane;

/// <summary>The switches of the settings window: music, sound and vibration, and the saved language.</summary>
[ComponentOf(typeof(EntityScene))]
[SaveType(9007, "componentsDB", "childrenDB", "Id", "musicOn", "soundOn", "vibrationOn", "languageType")]
public class SettingComponent : Entity, IAwake, ISerializeToEntity
{
    public bool musicOn = true;
    public bool soundOn = true;
    public bool vibrationOn = true;

    /// <summary>A <see cref="Quorvane.LanguageType"/> value; saved, while the language in force comes from the entry object.</summary>
    public int languageType;

    public LanguageType LanguageType
    {
        get => (LanguageType)languageType;
        set => languageType = (int)value;
    }
}

public class SettingComponentAwakeSystem : AwakeSystem<SettingComponent>
{
    protected override void Awake(SettingComponent self) => self.languageType = (int)LanguageType.En;
}
