using Quorvane.Engine.Logging;

namespace Quorvane
{
    /// <summary>Consent statuses of the consent service (the bundle reads not required 1 and obtained 3).</summary>
    public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

    public sealed class ConsentRequestParameters
    {
        public bool TagForUnderAgeOfConsent;
    }

    public sealed record FormError(string Message);

    /// <summary>The user-consent service: status, information update and the consent form. Answers come later on the main thread.</summary>
    public interface IConsentService
    {
        ConsentStatus ConsentStatus { get; }
        /// <summary>Updates the consent information; answers with null or an error.</summary>
        void Update(ConsentRequestParameters request, Action<FormError?> onUpdated);
        /// <summary>Loads and shows the form when consent is required; answers when it is dismissed (null or an error).</summary>
        void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed);
    }

    /// <summary>
    /// The consent service of the desktop game: answers from its settings after
    /// <see cref="AnswerDelaySeconds"/> real seconds. By default consent is not required.
    /// </summary>
    public sealed class DesktopConsentService : IConsentService
    {
        /// <summary>The status before and after the update (unless <see cref="StatusAfterUpdate"/> says otherwise).</summary>
        public ConsentStatus Status = ConsentStatus.NotRequired;
        public ConsentStatus? StatusAfterUpdate;
        /// <summary>The status the player gives in the form.</summary>
        public ConsentStatus StatusAfterForm = ConsentStatus.Obtained;
        /// <summary>Non-null: the update answers with this error.</summary>
        public string? UpdateError;
        /// <summary>Non-null: the form answers with this error.</summary>
        public string? FormError;
        /// <summary>The form is left open and never answers.</summary>
        public bool FormNeverAnswers;
        public float AnswerDelaySeconds = 0f;

        public readonly RecentCalls<string> Calls = new();
        public ConsentRequestParameters? LastRequest { get; private set; }

        public ConsentStatus ConsentStatus => Status;

        public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
        {
            Calls.Add("Update");
            LastRequest = request;
            SdkMainThreadQueue.Post(AnswerDelaySeconds, () =>
            {
                if (UpdateError != null) { onUpdated?.Invoke(new FormError(UpdateError)); return; }
                if (StatusAfterUpdate is { } s) Status = s;
                onUpdated?.Invoke(null);
            });
        }

        public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
        {
            Calls.Add("LoadAndShowConsentFormIfRequired");
            if (Status != ConsentStatus.Required)
            {
                SdkMainThreadQueue.Post(AnswerDelaySeconds, () => onDismissed?.Invoke(null));
                return;
            }
            Log.Debug("desktop consent service: consent form shown");
            if (FormNeverAnswers) return;
            SdkMainThreadQueue.Post(AnswerDelaySeconds, () =>
            {
                if (FormError != null) { onDismissed?.Invoke(new FormError(FormError)); return; }
                Status = StatusAfterForm;
                onDismissed?.Invoke(null);
            });
        }
    }
}
