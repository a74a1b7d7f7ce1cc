using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>
    /// A dictionary that scene and template files store as two parallel lists, <see cref="keyData"/>
    /// and <see cref="valueData"/>. Setting either list (as the file reader does) rebuilds the
    /// dictionary from both; <see cref="OnBeforeSerialize"/> writes the lists back from the entries.
    /// Files may also write the entries as one mapping, <see cref="entries"/>, a pair per line, which
    /// keeps long maps readable and lets two changes add keys without misaligning the lists.
    /// </summary>
    public abstract class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
    {
        private List<TKey> _keyData = new();
        private List<TValue> _valueData = new();

        public List<TKey> keyData
        {
            get => _keyData;
            set { _keyData = value ?? new(); OnAfterDeserialize(); }
        }

        public List<TValue> valueData
        {
            get => _valueData;
            set { _valueData = value ?? new(); OnAfterDeserialize(); }
        }

        /// <summary>
        /// The mapping form: setting it appends its pairs, in file order, to the lists (a key already
        /// there takes the later value), so a file can combine both forms.
        /// </summary>
        public Dictionary<TKey, TValue> entries
        {
            get => new(this);
            set
            {
                if (value == null) return;
                foreach (KeyValuePair<TKey, TValue> kv in value)
                {
                    _keyData.Add(kv.Key);
                    _valueData.Add(kv.Value);
                }
                OnAfterDeserialize();
            }
        }

        /// <summary>Before storing: the lists become the entries in enumeration order.</summary>
        public void OnBeforeSerialize()
        {
            _keyData.Clear();
            _valueData.Clear();
            foreach (KeyValuePair<TKey, TValue> kv in this)
            {
                _keyData.Add(kv.Key);
                _valueData.Add(kv.Value);
            }
        }

        /// <summary>After loading: entries from the pairs of the lists; the longer list's extra items are ignored, a repeated key takes the later value.</summary>
        public void OnAfterDeserialize()
        {
            Clear();
            int n = Math.Min(_keyData.Count, _valueData.Count);
            for (int i = 0; i < n; i++)
            {
                if (_keyData[i] is null) continue;
                this[_keyData[i]] = _valueData[i];
            }
        }
    }

    public sealed class StringDict : SerializedDictionary<string, string> { }

    /// <summary>Scene objects by key; declared for the resource code, no script of the game holds one.</summary>
    public sealed class SceneObjectDict : SerializedDictionary<string, SceneObject> { }

    /// <summary>Sprite objects by key; declared for the resource code, no script of the game holds one.</summary>
    public sealed class SpriteDict : SerializedDictionary<string, SceneObject> { }
}
