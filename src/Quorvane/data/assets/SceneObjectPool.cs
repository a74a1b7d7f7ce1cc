using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>A small pool of copies of one template (the cells of a recycling scroll view).</summary>
    public class SceneObjectPool
    {
        private bool _isInit;
        private Template? _poolTemplate;
        private readonly Stack<PoolObjectTag> _objectStack = new();
        private Transform? _rootTransform;

        public bool IsInit => _isInit;

        public int ParkedCount => _objectStack.Count;

        /// <summary>The pool key of the copies: the template's root object name.</summary>
        public string? TemplateName => _poolTemplate?.RootName;

        /// <summary>Sets the root and template on the first call only.</summary>
        public void Init(Transform root, Template? template)
        {
            if (_isInit) return;
            _isInit = true;
            _rootTransform = root;
            _poolTemplate = template;
        }

        /// <summary>A parked copy or a new one, active under the parent; null without a template.</summary>
        public PoolObjectTag? Fetch(Transform? parent)
        {
            if (_poolTemplate == null) return null;
            PoolObjectTag? tag = null;
            while (_objectStack.Count > 0 && tag == null)
            {
                PoolObjectTag top = _objectStack.Pop();
                if (top.Alive()) tag = top;
            }
            if (tag == null)
            {
                SceneObject copy = _poolTemplate.Instantiate(null);
                tag = copy.AddComponent<PoolObjectTag>();
            }
            tag.IsPooled = false;
            tag.Key = TemplateName;
            tag.Transform.SetParent(parent, false);
            tag.SceneObject.SetActive(true);
            return tag;
        }

        /// <summary>Parks a copy of this pool's template; anything else is ignored (an object without a tag is logged).</summary>
        public void Recycle(SceneObject obj)
        {
            if (_poolTemplate == null || !obj.Alive()) return;
            PoolObjectTag? tag = obj.GetComponent<PoolObjectTag>();
            if (tag == null)
            {
                LogPrinter.Error(string.Format(CultureInfo.InvariantCulture, "{0}不是一个{1}对象", obj, typeof(PoolObjectTag).FullName));
                return;
            }
            if (tag.Key != TemplateName) return;
            if (tag.IsPooled)
            {
                LogPrinter.Warning($"{obj} is already in the pool of \"{tag.Key}\"; recycled again, it is not parked twice");
                return;
            }
            _objectStack.Push(tag);
            obj.SetActive(false);
            tag.Transform.SetParent(_rootTransform, false);
            tag.IsPooled = true;
        }

        public void Destroy()
        {
            foreach (PoolObjectTag tag in _objectStack)
                if (tag.Alive()) EngineObject.Destroy(tag.SceneObject);
            _poolTemplate = null;
            _isInit = false;
            _objectStack.Clear();
            _rootTransform = null;
        }
    }
}
