using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public static class UIFindHelper
    {
        /// <summary>
        /// The node at the name or "/" path: first directly under the target, then under each
        /// descendant, depth first in sibling order. Null when nothing matches.
        /// </summary>
        public static Transform? FindDeepChild(SceneObject target, string childName)
        {
            if (!target.Alive() || string.IsNullOrEmpty(childName)) return null;
            return FindDeepChild(target.Transform, childName);
        }

        public static Transform? FindDeepChild(Transform target, string childName)
        {
            Transform? found = target.Find(childName);
            if (found != null) return found;
            foreach (Transform child in target.Children)
            {
                found = FindDeepChild(child, childName);
                if (found != null) return found;
            }
            return null;
        }

        /// <summary>The component T on the node <see cref="FindDeepChild(SceneObject, string)"/> finds, or null.</summary>
        public static T? FindDeepChild<T>(SceneObject target, string childName) where T : class
        {
            Transform? t = FindDeepChild(target, childName);
            if (t == null) return null;
            if (t is T self) return self;
            return t.SceneObject.GetComponent<T>();
        }
    }

    public static class UIWidgetHelper
    {
        /// <summary>
        /// Replaces the listeners code added to the button with one that starts the action
        /// detached on every click (failures go to the task library's handler).
        /// </summary>
        public static void AddListenerAsync(this Button button, Func<GameTask> action)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => action().Coroutine());
        }
    }
}
