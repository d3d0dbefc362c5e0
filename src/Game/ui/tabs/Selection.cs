/*
 * Runs two separate selection mechanisms for the UI. In the tab one, TabGroup numbers its buttons,
 * and a click on a button comes back to TabGroup.OnTabSelected, which recolours the buttons, shows
 * the panel at the same index and hides the others. Buttons and panels are paired by array
 * position, and a button's clicks have no effect until Init has given it a group. In the other, a
 * SelectionItem passes itself to the SelectionContext it found, which notifies the previous item
 * and then the new one through their callbacks.
 */
using FarmFactory.Engine;
using Toolkit.Providers.Root;
using Utils.Callbacks;

namespace Main.UI.TabSystem
{
    /// <summary>One tab's button: clicking it asks its group to select it; its background shows whether it is the active one.</summary>
    public class TabButton : Behaviour
    {
        public RootProvider? _root;
        public CallbackList _onTabEnter = new();
        public CallbackList _onTabExit = new();
        public CallbackList _onTabSelected = new();
        public CallbackList _onTabDeselected = new();
        [NotCloned] UiImage? _background;
        [NotCloned] bool _isSelected;
        [NotCloned] TabGroup? _tabGroup;
        [NotCloned] UiButton? _button;

        public int Index { get; private set; }

        /// <summary>
        /// Looked up on first use and again once the cached image is no longer alive.
        /// </summary>
        public UiImage? Background => _background is { IsAlive: true } b ? b : _background = GetComponent<UiImage>();

        public bool IsSelected => _isSelected;

        protected override void OnCreated()
        {
            _button = GetComponent<UiButton>();
            _button?.OnClick.AddListener(OnPointerClick);
        }

        protected override void OnDestroyed() => _button?.OnClick.RemoveListener(OnPointerClick);

        /// <summary>
        /// Paints the idle colour without touching _isSelected, so it belongs before the first
        /// Select: a tab already active would look idle until selected again.
        /// </summary>
        public void Init(TabGroup tabGroup, int index)
        {
            _tabGroup = tabGroup;
            Index = index;
            if (Background != null) Background.Color = tabGroup.TabIdleColor;
        }

        public void OnPointerEnter() => _onTabEnter.Invoke();

        public void OnPointerExit()
        {
            // The active tab raises no exit callbacks, so listeners that undo a hover effect leave
            // it alone.
            if (!_isSelected) _onTabExit.Invoke();
        }

        public void OnPointerClick() => _tabGroup?.OnTabSelected(this);

        public void Select()
        {
            // The colour needs both an image and a group; the flag and the callbacks change
            // without them.
            if (Background != null && _tabGroup != null) Background.Color = _tabGroup.TabActiveColor;
            _isSelected = true;
            _onTabSelected.Invoke();
        }

        public void Deselect()
        {
            if (Background != null && _tabGroup != null) Background.Color = _tabGroup.TabIdleColor;
            _isSelected = false;
            _onTabDeselected.Invoke();
        }
    }

    /// <summary>The panel of one tab.</summary>
    public class TabGroupElement : Behaviour
    {
        public RootProvider? _root;

        public void Show() => _root?.TryEnable();

        public void Hide() => _root?.TryDisable();
    }

    /// <summary>Tab buttons and their panels: one panel shown per selected button.</summary>
    public class TabGroup : Behaviour
    {
        public TabButton[] _tabButtons = [];
        public TabGroupElement[] _elements = [];
        public RootProvider? _temp;
        public Color _tabIdleColor = Color.White;
        public Color _tabActiveColor = new(1f, 0f, 0f, 1f);
        public bool _isCanBeInactive;
        [NotCloned] TabButton? _activeTab;
        /// <summary>
        /// Survives toggling the active tab off, which clears only _activeTab, so OnEnabled can
        /// bring that tab back if the group must have one by then.
        /// </summary>
        [NotCloned] TabButton? _lastSelectedTab;

        public Color TabIdleColor => _tabIdleColor;
        public Color TabActiveColor => _tabActiveColor;
        public TabButton? ActiveTab => _activeTab;

        protected override void OnCreated() => InitButtons();

        void InitButtons()
        {
            // A null slot is skipped but still uses up its index, which keeps the later buttons
            // lined up with their panels.
            for (int i = 0; i < _tabButtons.Length; i++) _tabButtons[i]?.Init(this, i);
        }

        protected override void OnStart()
        {
            // Selects button 0 even if another tab was selected earlier.
            if (!_isCanBeInactive && _tabButtons.Length > 0) OnTabSelected(_tabButtons[0]);
        }

        protected override void OnEnabled()
        {
            if (_isCanBeInactive || _activeTab != null) return;
            if (_lastSelectedTab != null) OnTabSelected(_lastSelectedTab);
            else ShowNextTab();
        }

        /// <summary>
        /// Makes the button's tab the active one, or switches it off if it is active already and
        /// the group may be without one. Where a tab is required, selecting the active one again
        /// deselects and reselects it, so both sets of callbacks run.
        /// </summary>
        public void OnTabSelected(TabButton? button)
        {
            _activeTab?.Deselect();
            if (button == null) return;
            if (button == _activeTab && _isCanBeInactive)
            {
                _activeTab = null;
                button.Deselect();
                ElementOf(button)?.Hide();
            }
            else
            {
                _activeTab = button;
                button.Select();
                _lastSelectedTab = button;
                for (int i = 0; i < _elements.Length; i++)
                {
                    // A button whose index lies past the last panel hides them all.
                    if (i == button.Index) _elements[i]?.Show();
                    else _elements[i]?.Hide();
                }
            }
            // Deselect also runs on buttons that are already idle, so _onTabDeselected listeners
            // must tolerate repeated calls.
            foreach (var other in _tabButtons)
            {
                if (other != null && other != _activeTab) other.Deselect();
            }
        }

        TabGroupElement? ElementOf(TabButton button) => button.Index >= 0 && button.Index < _elements.Length ? _elements[button.Index] : null;

        public void ShowNextTab()
        {
            if (_tabButtons.Length == 0) return;
            // With no active tab, -1 makes the next one button 0. The remainder wraps the end: of
            // three buttons, 2 leads to (2 + 1) % 3 = 0.
            int at = _activeTab == null ? -1 : Array.IndexOf(_tabButtons, _activeTab);
            OnTabSelected(_tabButtons[(at + 1) % _tabButtons.Length]);
        }

        /// <summary>The tab before the active one; with none active, the last.</summary>
        public void ShowPreviousTab()
        {
            if (_tabButtons.Length == 0) return;
            int at = _activeTab == null ? 0 : Array.IndexOf(_tabButtons, _activeTab);
            // Adding the length keeps the remainder from going negative: of three buttons, 0 leads
            // to (0 - 1 + 3) % 3 = 2.
            OnTabSelected(_tabButtons[(at - 1 + _tabButtons.Length) % _tabButtons.Length]);
        }

        /// <summary>Replaces the buttons and panels; the new buttons are initialised for this group.</summary>
        public void Init(TabButton[] buttons, TabGroupElement[] panels)
        {
            _tabButtons = buttons ?? [];
            _elements = panels ?? [];
            // Forgets the old tabs before numbering the new ones. Nothing is selected here, so the
            // caller does that or leaves it to OnStart or OnEnabled.
            _activeTab = null;
            _lastSelectedTab = null;
            InitButtons();
        }
    }
}

namespace Main.UI.Main
{
    /// <summary>Keeps one item at a time selected.</summary>
    public class SelectionContext : Behaviour
    {
        public SelectionItem? PreviewSelected { get; private set; }

        public void Select(SelectionItem item)
        {
            ArgumentNullException.ThrowIfNull(item);
            // The old item hears first, and PreviewSelected still names it while the new item's
            // Selected callbacks run. Selecting the same item twice raises Deselected, then
            // Selected.
            Deselect(PreviewSelected);
            item.Selected.Invoke();
            PreviewSelected = item;
        }

        public void Deselect(SelectionItem? item) => item?.Deselected.Invoke();
    }

    /// <summary>Something that a context can select; finds the context on its object or above it.</summary>
    public class SelectionItem : UIBehaviour
    {
        public const string NoContextWarning = "у выбераемого айтема нету контекста";

        public CallbackList Selected = new();
        public CallbackList Deselected = new();
        [NotCloned] SelectionContext? _context;

        public SelectionContext? Context => _context;

        protected override void OnCreated()
        {
            base.OnCreated();
            FindContext();
        }

        /// <summary>
        /// The result is cached, so call this again after moving the item under another context.
        /// </summary>
        public void FindContext()
        {
            _context = GetComponentInParent<SelectionContext>();
            if (_context == null) Log.Warning(NoContextWarning + " (" + Object.Name + ")");
        }

        /// <summary>
        /// Without a context this does nothing.
        /// </summary>
        public void Select() => _context?.Select(this);
    }
}
