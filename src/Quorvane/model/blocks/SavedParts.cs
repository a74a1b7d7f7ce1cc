namespace Quorvane
{
    /// <summary>
    /// After a load, an owner binds its parts back to its restored children; a part missing from a
    /// damaged block is logged and made fresh, so the rest of the loaded state is kept.
    /// </summary>
    public static class SavedParts
    {
        /// <summary>The first restored child of the type, or null.</summary>
        public static T? Child<T>(Entity owner) where T : Entity
        {
            foreach (Entity child in owner.Children.Values)
                if (child is T t) return t;
            return null;
        }

        /// <summary><paramref name="found"/>, or a fresh part from <paramref name="create"/> with <paramref name="missing"/> logged as an error.</summary>
        public static T OrFresh<T>(T? found, string missing, Func<T> create) where T : Entity
        {
            if (found != null) return found;
            LogPrinter.Error(missing);
            return create();
        }
    }
}
