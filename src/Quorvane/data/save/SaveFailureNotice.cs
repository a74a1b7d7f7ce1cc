namespace Quorvane
{
    /// <summary>
    /// What the player is told while the game's progress cannot be saved: set when a save fails,
    /// naming the save folder and why, and cleared at the next save that succeeds. Every later
    /// save tries again. The notice's view over the game (<c>SaveFailureNoticeView</c>) follows
    /// <see cref="Changed"/>.
    /// </summary>
    public static class SaveFailureNotice
    {
        /// <summary>The notice's lines (title, what failed, what happens next), or null while saves succeed.</summary>
        public static IReadOnlyList<string>? Lines { get; private set; }

        /// <summary>Raised when the notice is set, changed or cleared.</summary>
        public static event Action? Changed;

        /// <summary>Sets the notice (or updates it) for a save into <paramref name="folder"/> that failed with <paramref name="error"/>.</summary>
        public static void Show(string folder, Exception error)
        {
            Lines = new[]
            {
                "Your progress is not being saved",
                error is Quorvane.Engine.Platform.DataFolderException named ? Capitalised(named.Message) : $"The save folder {folder} cannot be written: {Reason(error)}",
                "The game tries again at the next save (every minute, and when you leave it).",
            };
            Changed?.Invoke();
        }

        public static void Hide()
        {
            Lines = null;
            Changed?.Invoke();
        }

        private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

        private static string Reason(Exception e)
        {
            while (e is AggregateException { InnerException: { } inner }) e = inner;
            return e switch
            {
                UnauthorizedAccessException => "permission denied",
                _ => e.Message,
            };
        }
    }
}
