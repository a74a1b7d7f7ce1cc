using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>
    /// The asset key map on the object "Global": asset key → path in the content folder.
    /// Authored with the scene; the game only reads it.
    /// </summary>
    public class ResourcesReferenceContainer : Behaviour
    {
        public StringDict childDict = new();

        /// <summary>The path of the key, or null.</summary>
        public string? Get(string key) => key != null && childDict.TryGetValue(key, out string? path) ? path : null;

        /// <summary>Adds the pair only when the key is new and no key maps to that path yet.</summary>
        public void Add(string key, string value)
        {
            if (key == null || childDict.ContainsKey(key) || childDict.ContainsValue(value)) return;
            childDict.Add(key, value);
        }

        public bool HasKey(string key) => key != null && childDict.ContainsKey(key);

        public bool HasValue(string value) => childDict.ContainsValue(value);

        public void Remove(string key)
        {
            if (key != null) childDict.Remove(key);
        }

        public void Clear() => childDict.Clear();
    }
}
