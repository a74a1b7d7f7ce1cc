namespace Quorvane
{
    /// <summary>The languages the game's texts come in (the entry object's setting, the save, the configuration's text switch).</summary>
    public enum LanguageType
    {
        Cn = 1,
        En = 2,
    }
}
