using Quorvane.Engine.Platform;

namespace Quorvane
{
    /// <summary>A counter the bundle keeps in a field and in the preferences under its key.</summary>
    internal static class StoredPreference
    {
        public static void Int(ref int field, string key, int value)
        {
            field = value;
            Preferences.SetInt(key, value);
        }
    }
}
