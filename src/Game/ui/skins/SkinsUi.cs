/*
 * Builds a popup's pages of skin cells and keeps the cells, the action button and the price label
 * in step with SkinsManager, which knows which skins are open and which one is worn. On start the
 * popup creates the pages, hands them to the pager, builds the page toggles and then chooses the
 * worn skin. A click on a cell ends in ClickToSkinIndex, which wears an open skin or shows a
 * closed one's price and stores the index that BuyButton later acts on. One index addresses the
 * listed skins, the cells and the SkinsManager calls alike, so their order must agree.
 */
using FarmFactory.Engine;
using Main.Meta.Skins;
using Main.UI.Economic;
using Main.UI.Main;
using Main.UI.Popups;
using Main.Visual;

namespace Main.UI.Skins
{
    /// <summary>Shows a skin's icon: a built-in icon's name, or a "#RRGGBB" colour swatch.</summary>
    public static class SkinIcons
    {
        /// <summary>
        /// With no image or no icon text the image keeps what it already shows.
        /// </summary>
        public static void Show(UiImage? image, string? icon)
        {
            if (image == null || string.IsNullOrEmpty(icon)) return;
            if (icon[0] == '#')
            {
                // A malformed colour leaves the image's colour as it was, so one bad entry does
                // not stop the rest of the page from being built.
                try { image.Color = Color.FromHex(icon); }
                catch (FormatException) { }
                catch (ArgumentException) { }
                return;
            }
            // The match is case-sensitive, and a name that is not a UiIcon member changes nothing.
            if (Enum.TryParse<UiIcon>(icon, out var builtIn))
            {
                image.Shape = UiShape.Icon;
                image.Icon = builtIn;
            }
        }
    }

    /// <summary>One skin cell of the skins popup.</summary>
    /// <summary>
    /// A game's own picture of a skin on its cell (its character wearing it). A cell asks each one on it when it shows
    /// a skin; one that draws it returns true and the cell's icon disc is hidden.
    /// </summary>
    public interface ISkinPreview
    {
        /// <summary>
        /// May be called again for another skin, and is called even when another preview on the
        /// cell has already drawn it.
        /// </summary>
        bool Show(SkinData skin);
    }

    public class SkinElement : Behaviour
    {
        public UiImage? _icon;
        public UiText? _name;
        public UiImage? _lock;
        [NotCloned] SelectionItem? _selection;

        public SelectionItem? Selection => _selection;

        /// <summary>
        /// Fetched at creation because InitView and the click listener use it as soon as the cell
        /// is instantiated.
        /// </summary>
        protected override void OnCreated() => _selection = GetComponent<SelectionItem>();

        /// <summary>
        /// Each call adds one more listener, so call it once per cell; a cell without a
        /// SelectionItem ignores it.
        /// </summary>
        public void InitView(Action? selectedCallback)
        {
            if (selectedCallback != null) _selection?.Selected.AddListener(selectedCallback);
        }

        public void UpdateView(SkinData attachedData)
        {
            ArgumentNullException.ThrowIfNull(attachedData);
            SkinIcons.Show(_icon, attachedData.Icon);
            if (_name != null) _name.Text = attachedData.Name;
            bool drawn = false;
            // Inactive previews are asked too, so one that starts hidden can still draw the skin.
            // The non-short-circuit |= calls Show on all of them, whatever the earlier ones
            // returned.
            foreach (var preview in Object.GetComponentsInChildren<ISkinPreview>(includeInactive: true))
                drawn |= preview.Show(attachedData);
            _icon?.Object.SetActive(!drawn);
        }

        public void ShowLocked(bool locked)
        {
            if (_lock != null) _lock.Object.SetActive(locked);
        }
    }

    /// <summary>The skins popup's action button: "select"/"selected" for an open skin, its price for a closed one.</summary>
    public class SkinSelectionButtonPresentor : Behaviour
    {
        public UiText? _text;
        public PricePresentor? _price;
        public string _selectText = "Select";
        public string _selectedText = "Selected";

        public void UpdateView(int skinIndex)
        {
            if (SkinsManager.IsSkinOpen(skinIndex))
            {
                // An open skin reads as selected only when it is the worn one; the price is hidden
                // in both cases.
                if (_text != null) _text.Text = skinIndex == SkinsManager.SelectedSkinIndex ? _selectedText : _selectText;
                _price?.SetActive(false);
                return;
            }
            _price?.SetActive(true);
            if (_text != null) _text.Text = "";
            var price = SkinsManager.Config.GetSkin(skinIndex).ShopDefaultPrice;
            // A skin without a price counts as payable.
            _price?.UpdateView(price, price?.IsCanBuy() ?? true);
        }
    }

    /// <summary>Pages side by side, one shown at a time; stands in for a snapping horizontal scroll view.</summary>
    public class PageScroll : Behaviour
    {
        [NotCloned] SceneObject[] _pages = [];
        [NotCloned] int _currentPage;

        public event Action<int>? PageChanged;

        public int CurrentPage => _currentPage;

        /// <summary>
        /// Only stores the pages; nothing is shown or hidden until JumpTo runs.
        /// </summary>
        public void SetPages(SceneObject[] pages) => _pages = pages ?? [];

        /// <summary>
        /// Clamps the page into range, so with 3 pages JumpTo(7) shows page 2. PageChanged is
        /// raised even when the page stays the same.
        /// </summary>
        public void JumpTo(int page)
        {
            // Must come before the clamp, which throws when its upper bound is -1.
            if (_pages.Length == 0) return;
            _currentPage = Math.Clamp(page, 0, _pages.Length - 1);
            // Entries can be null when the popup had no prefabs to build pages from.
            for (int i = 0; i < _pages.Length; i++) _pages[i]?.SetActive(i == _currentPage);
            PageChanged?.Invoke(_currentPage);
        }

        /// <summary>
        /// Wraps around: with 3 pages, page 2 leads to page 0, and Previous goes from 0 back to 2.
        /// </summary>
        public void Next() => JumpTo(_currentPage + 1 >= _pages.Length ? 0 : _currentPage + 1);

        public void Previous() => JumpTo(_currentPage == 0 ? _pages.Length - 1 : _currentPage - 1);
    }

    /// <summary>Lays a page's cells out in rows, centred in the page.</summary>
    public class PageGrid : Behaviour
    {
        public int Columns = 2;
        public System.Numerics.Vector2 CellSize = new(380f, 380f);
        public float Spacing = 30f;

        /// <summary>
        /// Places the children that exist at the time of the call, so it has to run after the cells
        /// are added.
        /// </summary>
        public void Arrange()
        {
            int count = Transform.ChildCount;
            int columns = Math.Max(1, Columns);
            // Rounds up so a part-filled row counts: 5 cells in 2 columns give (5 + 1) / 2 = 3
            // rows.
            int rows = (count + columns - 1) / columns;
            // Measured over the full column count, so a short last row starts at the left edge
            // instead of being centred. Two 380 columns with 30 between them make 790.
            float width = columns * CellSize.X + (columns - 1) * Spacing;
            float height = rows * CellSize.Y + (rows - 1) * Spacing;
            for (int i = 0; i < count; i++)
            {
                var rect = Transform.GetChild(i).Object.GetOrAddComponent<UiRect>();
                // Gives a cell's left edge relative to the page centre: for a width of 790 the
                // columns start at -395 and 15.
                float x = -width / 2f + (i % columns) * (CellSize.X + Spacing);
                float y = -height / 2f + (i / columns) * (CellSize.Y + Spacing);
                rect.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, CellSize);
                // x and y were worked out for the cell's zero corner, so the pivot has to sit
                // there; a centred pivot would shift the grid by half a cell.
                rect.Pivot = new System.Numerics.Vector2(0f, 0f);
                rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
            }
        }
    }

    /// <summary>A row of toggles, one per page, the current page's on.</summary>
    public class PageIndicator : Behaviour
    {
        [NotCloned] readonly List<UiToggle> _toggles = new();

        public float Spacing = 56f;

        public IReadOnlyList<UiToggle> Toggles => _toggles;

        /// <summary>Finds the toggles among the children and lines them up in a centred row.</summary>
        public void Rebuild()
        {
            _toggles.Clear();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).Object;
                if (child.IsAlive && child.GetComponent<UiToggle>() is { } toggle) _toggles.Add(toggle);
            }
            for (int i = 0; i < _toggles.Count; i++)
            {
                if (_toggles[i].GetComponent<UiRect>() is not { } rect) continue;
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
                // Offsets are symmetric about the middle: 3 toggles at 56 apart sit at -56, 0 and
                // 56, and 2 sit at -28 and 28.
                rect.AnchoredPosition = new System.Numerics.Vector2((i - (_toggles.Count - 1) / 2f) * Spacing, 0f);
            }
        }

        public void Show(int page)
        {
            // Set without notifying, so following a page change does not look like the player
            // switching a toggle.
            for (int i = 0; i < _toggles.Count; i++) _toggles[i].SetIsOnWithoutNotify(i == page);
        }
    }

    /// <summary>
    /// The skins of the current visual variant in pages of cells. Clicking an open skin wears it; clicking a closed
    /// one shows its price on the button, which buys and wears it.
    /// </summary>
    public class SkinsPopup : Popup
    {
        public SkinElement? _selected;
        public SceneObject? _pagePrefab;
        public SkinElement? _skinsPrefab;
        public SkinSelectionButtonPresentor? _buttonView;
        public PageIndicator? _pagination;
        public SceneObject? _pageTogglePrefab;
        public Transform? _pageParent;
        public PageScroll? _scrollSnap;
        public PricePresentor? _pricePresentor;
        public int _skinsCountInPage = 4;
        public UiButton? _buyButton;
        public UiButton? _closeButton;
        /// <summary>Played when the buy button is refused for want of the price.</summary>
        public Motion.RefusalShake? _refusal;
        [NotCloned] SceneObject[] _pages = [];
        [NotCloned] SkinElement[] _skins = [];
        /// <summary>
        /// The chosen skin, which differs from the worn one while a closed skin waits to be bought.
        /// </summary>
        [NotCloned] int _selectedSkinIndex;
        [NotCloned] List<SkinData> _skinDatas = new();

        public const string BuyEvent = "skin_bought";

        /// <summary>The buy button was pressed for a closed skin whose price cannot be paid.</summary>
        public event Action? Refused;

        /// <summary>
        /// Rounds up: 9 skins at 4 a page give 12 / 4 = 3 pages.
        /// </summary>
        public int PagesCount => (_skinDatas.Count + _skinsCountInPage - 1) / Math.Max(1, _skinsCountInPage);

        /// <summary>
        /// The page holding the worn skin, not the one on view: skin 5 at 4 a page is on page 1.
        /// </summary>
        public int CurrentPage => SkinsManager.SelectedSkinIndex / Math.Max(1, _skinsCountInPage);

        public int SelectedSkinIndex => _selectedSkinIndex;

        public IReadOnlyList<SkinElement> Cells => _skins;

        public IReadOnlyList<SceneObject> Pages => _pages;

        protected override void OnAwake()
        {
            _buyButton?.OnClick.AddListener(BuyButton);
            _closeButton?.OnClick.AddListener(Close);
        }

        protected override void OnPopupStart()
        {
            // The order matters: JumpTo does nothing until the pages are set, the pagination reads
            // the page jumped to, and choosing a skin needs the cells to highlight.
            GeneratePages();
            _scrollSnap?.SetPages(_pages);
            _scrollSnap?.JumpTo(CurrentPage);
            SetupPagination();
            ClickToSkinIndex(SkinsManager.Config.GetSkinIndex(SkinsManager.SelectedSkin));
        }

        void GeneratePages()
        {
            _skinDatas = SkinsManager.Config.GetAllSkins(SkinsManagerVisual());
            int perPage = Math.Max(1, _skinsCountInPage);
            // Both arrays are sized before the prefab check, so without prefabs they hold nulls
            // and their readers must allow for that.
            _pages = new SceneObject[PagesCount];
            _skins = new SkinElement[_skinDatas.Count];
            if (_pagePrefab == null || _skinsPrefab == null || _pageParent == null) return;
            int next = 0;
            for (int page = 0; page < _pages.Length; page++)
            {
                var pageObject = World.Current.Instantiate(_pagePrefab, _pageParent);
                _pages[page] = pageObject;
                for (int k = 0; k < perPage && next < _skinDatas.Count; k++, next++)
                {
                    var cell = World.Current.Instantiate(_skinsPrefab, pageObject.Transform);
                    // Each cell's callback needs its own copy; capturing the shared counter would
                    // make all of them choose the index past the last skin.
                    int index = next;
                    cell.InitView(() => ClickToSkinIndex(index));
                    cell.UpdateView(_skinDatas[index]);
                    cell.ShowLocked(!SkinsManager.IsSkinOpen(index));
                    // The click only selects the SelectionItem; the callback given to InitView
                    // listens to that item's Selected and chooses the skin.
                    cell.GetComponent<UiButton>()?.OnClick.AddListener(() => cell.Selection?.Select());
                    _skins[index] = cell;
                }
                pageObject.GetComponent<PageGrid>()?.Arrange();
            }
        }

        /// <summary>
        /// Reads the selected visual only when a VisualConfig can be loaded or its file exists;
        /// otherwise the skins are requested with a null visual.
        /// </summary>
        static VisualData? SkinsManagerVisual() =>
            FarmFactory.Engine.Resources.Load("Configs/" + nameof(VisualConfig)) is VisualConfig
            || File.Exists(Configuration.ObjectConfig.FileOf(typeof(VisualConfig)))
                ? VisualManager.SelectedVisual
                : null;

        void SetupPagination()
        {
            if (_pagination == null) return;
            var t = _pagination.Transform;
            // Runs backwards because removal shifts later children, and destroys immediately
            // because Rebuild collects the children right afterwards.
            for (int i = t.ChildCount - 1; i >= 0; i--) DestroyImmediate(t.GetChild(i).Object);
            if (_pageTogglePrefab != null)
            {
                for (int i = 0; i < PagesCount; i++) World.Current.Instantiate(_pageTogglePrefab, t);
            }
            _pagination.Rebuild();
            // The first jump happened before the indicator subscribed below, so the current page
            // is shown by hand here.
            _pagination.Show(_scrollSnap?.CurrentPage ?? CurrentPage);
            if (_scrollSnap != null) _scrollSnap.PageChanged += _pagination.Show;
        }

        /// <summary>Chooses a cell: an open skin is worn at once, a closed one waits for the buy button.</summary>
        public void ClickToSkinIndex(int index)
        {
            var skin = SkinsManager.Config.GetSkin(index);
            _selectedSkinIndex = index;
            _selected = index >= 0 && index < _skins.Length ? _skins[index] : null;
            // Assigned only on a real change, so opening the popup on the worn skin or clicking it
            // again does not set it anew.
            if (SkinsManager.IsSkinOpen(index) && SkinsManager.SelectedSkinIndex != index) SkinsManager.SelectedSkinIndex = index;
            Highlight();
            _buttonView?.UpdateView(index);
            _pricePresentor?.UpdateView(skin.ShopDefaultPrice);
        }

        void Highlight()
        {
            for (int i = 0; i < _skins.Length; i++)
            {
                // A null outline clears the highlight from the cells that are not chosen.
                if (_skins[i]?.GetComponent<UiImage>() is { } back) back.OutlineColor = i == _selectedSkinIndex ? new Color(1f, 0.8f, 0.2f, 1f) : null;
            }
        }

        /// <summary>Buys the chosen skin with its price if it is closed and affordable, then wears it.</summary>
        public void BuyButton()
        {
            var skin = SkinsManager.Config.GetSkin(_selectedSkinIndex);
            if (!SkinsManager.IsSkinOpen(_selectedSkinIndex))
            {
                var price = skin.ShopDefaultPrice;
                // A skin without a price skips this check and opens for nothing. A refusal returns
                // before anything is paid, opened or worn.
                if (price != null && !price.IsCanBuy())
                {
                    _refusal?.Play();
                    Refused?.Invoke();
                    return;
                }
                price?.Buy();
                SkinsManager.OpenSkin(_selectedSkinIndex);
                Analytics.ReportEvent(BuyEvent, "{\"skin\":\"" + skin.Name + "\"}");
                global::Main.SoundSystem.SoundPlayer.PlaySoundFx(global::Main.Meta.Shop.ShopHandler.SuccessSound);
                if (_selectedSkinIndex < _skins.Length) _skins[_selectedSkinIndex]?.ShowLocked(false);
            }
            // Reached both for a skin that was already open and for one just bought; the button is
            // refreshed afterwards so that it reads as selected.
            SkinsManager.SelectedSkinIndex = _selectedSkinIndex;
            _buttonView?.UpdateView(_selectedSkinIndex);
        }
    }
}
