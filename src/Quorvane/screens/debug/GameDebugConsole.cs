using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// A tester's money panel: a text field and a button. A touch with two or more fingers shows
    /// or hides it (on the desktop the right mouse button is the second finger: hold it and click
    /// the left). Typing "12k" and pressing the button adds 12 thousand money. It acts only in
    /// developer builds or with "--devtools", and only where a scene contains it.
    /// </summary>
    public class GameDebugConsole : Behaviour
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public PanelDocument? _document;
        public bool _isOpen;
        /// <summary>Set in the scene; false keeps the console hidden and deaf.</summary>
        public bool isActive = true;
        public string _moneyValue = null!;

        private bool subscribed;

        public const string MoneyTextFieldName = "MoneyTextField";
        public const string MoneyBtnName = "MoneyBtn";

        protected override void Awake()
        {
            SceneObject.SetActive(false);
            if (!isActive || !DeveloperConsole.Allowed) return;
            EngineObject.KeepAlive(SceneObject);
            _document = SceneObject.GetComponent<PanelDocument>();
            TouchInput.FingerDown += OnFingerDown;
            subscribed = true;
        }

        protected override void OnEnable()
        {
            if (isActive) Setup();
        }

        protected override void OnDisable()
        {
            Button? btn = _document?.Query<Button>(MoneyBtnName);
            btn?.OnClick.RemoveListener(OnMoneyBtn);
            InputField? field = _document?.Query<InputField>(MoneyTextFieldName);
            field?.OnValueChanged.RemoveListener(OnMoneyValueChange);
        }

        protected override void OnDestroy()
        {
            if (subscribed) TouchInput.FingerDown -= OnFingerDown;
            subscribed = false;
        }

        public void Setup()
        {
            _document?.Query<InputField>(MoneyTextFieldName)?.OnValueChanged.AddListener(OnMoneyValueChange);
            _document?.Query<Button>(MoneyBtnName)?.OnClick.AddListener(OnMoneyBtn);
        }

        /// <summary>Two or more fingers on the screen flip the console; one finger does nothing.</summary>
        public void OnFingerDown(Finger finger) => OnFingerDown(TouchInput.ActiveFingers.Count);

        public void OnFingerDown(int activeFingers)
        {
            if (activeFingers < 2) return;
            _isOpen = !_isOpen;
            SceneObject.SetActive(_isOpen);
        }

        public void OnMoneyValueChange(string change) => _moneyValue = change;

        public void OnMoneyBtn()
        {
            double? amount = ParseAmount(_moneyValue);
            if (amount == null) return;
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount.Value, 0));
        }

        /// <summary>
        /// The amount a typed text stands for: its leading digits times the unit its rest names
        /// ("5k" is 5 thousand, as the currency bar would write it); null when there are no
        /// digits or the rest names no unit of the number-unit table (so plain digits add nothing).
        /// </summary>
        public static double? ParseAmount(string text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            (string digits, string rest) = ExtractNumbersAndLetters(text);
            string symbol = rest.Length == 1 ? rest.ToUpperInvariant() : rest.ToLowerInvariant();
            DocNumberUnit? row = null;
            foreach (DocNumberUnit r in ConfigTablesComponent.Instance.tables.TbNumberUnit.DataList)
                if (r.Symbol == symbol) { row = r; break; }
            // A text without a unit symbol finds no row either (the table has no empty symbol).
            if (row == null || digits.Length == 0) return null;
            // Row n is the unit of 1000^(n+1), the same step the amounts are written with.
            return double.Parse(digits, CultureInfo.InvariantCulture) * Math.Pow(1000, row.Id + 1);
        }

        /// <summary>The leading decimal digits of the text and the rest after them.</summary>
        public static (string digits, string rest) ExtractNumbersAndLetters(string text)
        {
            text ??= "";
            int n = 0;
            while (n < text.Length && text[n] >= '0' && text[n] <= '9') n++;
            return (text[..n], text[n..]);
        }
    }
}
