/*
 * Sells meta items and applies what they select. ShopHandler.TryBuy passes a purchase to
 * ShopItem.TryBuy, which checks the lock, picks the ladder, the series or the single product, lets
 * that product do the buying and then stores the new position; the handler adds analytics,
 * vibration and sound after a success. Positions live in SaveSystem under keys built from the
 * item's name and are read from there on each use, while the unlock state is kept by a lazily
 * built UnlockableItem. UpgradeBehavior keeps separate levels under its own keys, and SkinSelect
 * turns a skin name into the selected index of SkinsManager.
 */
using System.Text.Json.Serialization;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Products;
using Main.Meta.Shop.Selectors;
using Main.Meta.Unlocks;
using Main.Meta.Upgrades;
using Main.Saving;

namespace Main.Meta.Shop.Items
{
    /// <summary>
    /// Something the meta layer sells: one product, a series of products sold in turn, or a ladder of levels bought in
    /// order. It may have to be unlocked first. Positions and levels are stored under "shop." + name, the unlock
    /// state under "Unlocks." + name.
    /// </summary>
    public class ShopItem : DataAsset, IProduct, IUnlockable, IUpgradeHolder
    {
        /// <summary>
        /// Matters when IsUpgradable is false: the buying methods test the ladder first, so an item
        /// with both flags set sells as a ladder.
        /// </summary>
        public bool IsMultiply;
        /// <summary>
        /// Read in series mode: the position wraps instead of stopping after the last product, and
        /// the series has no limit.
        /// </summary>
        public bool IsInfinityBuy;
        public Product[] Products = [];
        public Product Product = new();
        public ISelected? Selected;
        public bool IsUnlockable;
        public IUnlockCondition[] UnlockConditions = [];
        /// <summary>
        /// JsonInclude is needed because the serializer skips private fields; the public properties
        /// of the same state are ignored by it.
        /// </summary>
        [JsonInclude] bool _isUnlockFromStart;
        [JsonInclude] bool _isEarnedFromStart;
        UnlockableItem? _unlockableItem;
        public bool IsUpgradable;
        public bool IsLoopedUpgrades { get; set; }
        public UpgradableProduct[] Upgrades = [];
        public event Action<Upgrade>? Upgraded;
        Upgrade[]? _upgrades;

        public static ShopItem Create(string name) => Create<ShopItem>(name);

        /// <summary>
        /// Both keys contain the name, so renaming an item leaves its saved progress under the old
        /// key and it starts again from 0.
        /// </summary>
        string UpgradesKey => "shop." + Name + ".Upgrades";
        string MultiplyKey => "shop." + Name + ".m";

        /// <summary>
        /// Built on first use from the name, conditions and flags of that moment, so an array
        /// assigned to UnlockConditions later does not reach it. The reward callback reads Product
        /// when it runs, so a replaced Product is respected.
        /// </summary>
        UnlockableItem Unlockable => _unlockableItem ??= new UnlockableItem("Unlocks." + Name, UnlockConditions,
            _isUnlockFromStart, _isEarnedFromStart, () => Product?.Reward?.TakeReward());

        public IReward? Reward => Product?.Reward;

        /// <summary>
        /// Price and Reward describe the single Product even for a ladder or a series;
        /// CurrentProduct gives the entry that the next purchase would sell.
        /// </summary>
        public IPrice Price => Product.Price;

        [JsonIgnore]
        public bool IsUnlockFromStart
        {
            get => _isUnlockFromStart;
            set
            {
                _isUnlockFromStart = value;
                // Passed on because the unlock object may already exist with the old flag. If it
                // does not, this access builds it, and the field set above already holds the new
                // value.
                Unlockable.IsUnlockFromStart = value;
            }
        }

        [JsonIgnore]
        public bool IsEarnedFromStart
        {
            get => _isEarnedFromStart;
            set
            {
                _isEarnedFromStart = value;
                Unlockable.IsEarnedFromStart = value;
            }
        }

        IReadOnlyList<IUnlockCondition> IUnlockable.UnlockConditions => UnlockConditions;

        /// <summary>
        /// An item without the unlock flag counts as unlocked, and its unlock object is not built
        /// for the question.
        /// </summary>
        public bool IsUnlocked() => !IsUnlockable || Unlockable.IsUnlocked();

        public bool IsEarnedReward() => IsUnlockable && Unlockable.IsEarnedReward();

        public bool TryUnlock() => Unlockable.TryUnlock();

        public void ForceUnlock() => Unlockable.ForceUnlock();

        public void ForceEarnReward() => Unlockable.ForceEarnReward();

        public bool TryEarnReward() => Unlockable.TryEarnReward();

        // Ladder --------------------------------------------------------------------------------------------

        UpgradableProduct[] Ladder => Upgrades.Length > 0
            ? Upgrades
            : throw new InvalidOperationException($"Shop item \"{Name}\" is an upgrade ladder without entries");

        /// <summary>The ladder level held now; looped ladders wrap at the last entry, others stop there.</summary>
        public int CurrentUpgradeIndex
        {
            // The raw stored value, 0 when nothing is saved, so a new player already holds the
            // first entry. It can lie outside a ladder that has since been shortened; code that
            // indexes with it must clamp, as HeldUpgradeIndex does.
            get => SaveSystem.Load(UpgradesKey, 0);
            set
            {
                int stored = UpgradeIndex.Next(value, Ladder.Length, IsLoopedUpgrades);
                SaveSystem.Save(UpgradesKey, stored);
                // Raised after the save, so a handler that reads the level sees the new one. An
                // entry without a reward raises nothing.
                if (Upgraded != null && Upgrades[stored].Reward is { } upgrade) Upgraded(upgrade);
            }
        }

        /// <summary>The held level, within the ladder (a save from a longer ladder reads as its last entry).</summary>
        public int HeldUpgradeIndex => Math.Clamp(CurrentUpgradeIndex, 0, Ladder.Length - 1);

        public UpgradableProduct GetProduct() => Ladder[Math.Min(Math.Max(CurrentUpgradeIndex, 0), Ladder.Length - 1)];

        /// <summary>
        /// With three entries, level 0 gives entry 1, and level 2 gives entry 2 again because the
        /// index is capped. At the top this is therefore the held entry, so callers that sell must
        /// check IsTopReached first.
        /// </summary>
        public UpgradableProduct GetNextProduct() => Ladder[Math.Min(Math.Max(CurrentUpgradeIndex, 0) + 1, Ladder.Length - 1)];

        /// <summary>
        /// With three entries, level 1 gives 2 &gt;= 3, false, and level 2 gives 3 &gt;= 3, true. A
        /// ladder of one entry is at its top from the start.
        /// </summary>
        public bool IsTopReached() => CurrentUpgradeIndex + 1 >= Ladder.Length;

        /// <summary>
        /// Cached on first access, so later changes to the Upgrades array do not show here.
        /// </summary>
        Upgrade[] IUpgradeHolder.Upgrades => _upgrades ??= Upgrades.Select(u => u.Reward!).ToArray();

        public Upgrade? CurrentUpgrade => Ladder[HeldUpgradeIndex].Reward;

        public UpgradeContainer<T> GetContainer<T>() where T : Upgrade => new(this);

        // Series --------------------------------------------------------------------------------------------

        /// <summary>
        /// The series position. A finite series may reach the number of products, where it stops selling; an endless
        /// one wraps over all of them, the last included.
        /// </summary>
        public int MultiplyProductIndex
        {
            get => SaveSystem.Load(MultiplyKey, 0);
            set
            {
                int count = Products.Length;
                // With three products, storing 3 stays 3 in a finite series, which marks it sold
                // out, but wraps to 0 in an endless one. An empty series stores 0, which avoids
                // wrapping over a length of zero.
                int stored = count == 0 ? 0 : IsInfinityBuy ? UpgradeIndex.Repeat(value, count) : Math.Clamp(value, 0, count);
                SaveSystem.Save(MultiplyKey, stored);
            }
        }

        public Product GetCurrentMultiplyProduct()
        {
            if (Products.Length == 0) throw new InvalidOperationException($"Shop item \"{Name}\" is a series without products");
            // The clamp turns the sold-out position, equal to the length, into the last product,
            // so a price view still has something to show.
            return Products[Math.Clamp(MultiplyProductIndex, 0, Products.Length - 1)];
        }

        public bool IsReachMultiplyLimit() => MultiplyProductIndex >= Products.Length && !IsInfinityBuy;

        // Buying --------------------------------------------------------------------------------------------

        /// <summary>What the next purchase would sell, in whichever mode (for price views).</summary>
        public IProduct CurrentProduct() =>
            IsUpgradable ? GetNextProduct() : IsMultiply ? GetCurrentMultiplyProduct() : Product;

        public bool CanBuy()
        {
            if (IsUnlockable && !IsUnlocked()) return false;
            if (IsUpgradable) return !IsTopReached() && GetNextProduct().CanBuy();
            if (!IsMultiply) return Product.CanBuy();
            // The limit is tested first because the product getter would return the last product
            // of a sold-out series, which would then look buyable again.
            return !IsReachMultiplyLimit() && GetCurrentMultiplyProduct().CanBuy();
        }

        public bool TryBuy()
        {
            if (IsUnlockable && !IsUnlocked()) return false;
            if (IsUpgradable)
            {
                if (IsTopReached()) return false;
                // Read before the purchase, so the step counts from the level that was sold even
                // if the product's reward changes the stored level.
                int level = CurrentUpgradeIndex;
                if (!GetNextProduct().TryBuy()) return false;
                // Stored after the product reports success, so a refused purchase leaves the level
                // alone. The setter also announces the upgrade.
                CurrentUpgradeIndex = level + 1;
                return true;
            }
            if (!IsMultiply) return Product.TryBuy();
            if (IsReachMultiplyLimit()) return false;
            int position = MultiplyProductIndex;
            if (!GetCurrentMultiplyProduct().TryBuy()) return false;
            // Buying the last of three finite products moves the position from 2 to 3, and
            // IsReachMultiplyLimit then stops further sales.
            MultiplyProductIndex = position + 1;
            return true;
        }
    }
}

namespace Main.Meta.Shop
{
    using Main.Meta.Shop.Items;

    public static class ShopHandler
    {
        public const string SuccessSound = "Upgrade_Successful";
        public const string PurchaseEvent = "shop_item_bought";

        /// <summary>Buys the item; a success gives a short pulse, plays "Upgrade_Successful" and is reported to analytics.</summary>
        public static bool TryBuy(ShopItem upgrade)
        {
            ArgumentNullException.ThrowIfNull(upgrade);
            if (!upgrade.TryBuy()) return false;
            // Read after the purchase, so the report carries the new position: the first ladder
            // purchase reports 1, and the last product of an endless series reports 0 after the
            // wrap. A single product reports 0.
            string level = upgrade.IsUpgradable ? upgrade.CurrentUpgradeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : upgrade.IsMultiply ? upgrade.MultiplyProductIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
            FarmFactory.Engine.Analytics.ReportEvent(PurchaseEvent, "{\"item\":\"" + upgrade.Name + "\",\"level\":" + level + "}");
            Core.VibrationSystem.Vibration.VibratePeek();
            Main.SoundSystem.SoundPlayer.PlaySoundFx(SuccessSound);
            return true;
        }
    }
}

namespace Main.Meta.Shop.Upgrades
{
    using Utils.Triggers.Actions;

    /// <summary>A stored level under "upgrades." + <see cref="KeyPostfix"/> that a scene object applies.</summary>
    public abstract class UpgradeBehavior : Behaviour
    {
        public const string InternalKey = "upgrades";

        public ActionBase? _upgradeAction;

        /// <summary>
        /// Part of the save key, so two behaviours that return the same postfix share one level.
        /// </summary>
        protected abstract string KeyPostfix { get; }

        protected abstract void SetLevelInternal(int levelIndex);

        protected int Level
        {
            get => SaveSystem.Load(InternalKey + "." + KeyPostfix, 0);
            set => SaveSystem.Save(InternalKey + "." + KeyPostfix, value);
        }

        public void Upgrade()
        {
            int level = Level + 1;
            // Saved before it is applied, so SetLevelInternal and the action already find the new
            // level in the store. No upper bound is applied here; implementations receive whatever
            // number is reached.
            Level = level;
            SetLevelInternal(level);
            _upgradeAction?.Fire();
        }

        /// <summary>
        /// Applies the saved level without raising it or firing the action; a subclass has to call
        /// it, as nothing in this class does.
        /// </summary>
        protected void Init() => SetLevelInternal(Level);
    }
}

namespace Main.Meta.Shop.Selectors
{
    using Main.Meta.Skins;

    /// <summary>What choosing a shop item selects.</summary>
    [JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
    [JsonDerivedType(typeof(SkinSelect), nameof(SkinSelect))]
    public interface ISelected
    {
        void Select();
        void Deselect();
        bool IsSelected();
    }

    /// <summary>Selects a skin in the skins state. Assets name the skin.</summary>
    public sealed class SkinSelect : ISelected
    {
        [JsonInclude] string _skin = "";
        SkinData? _skinData;

        [JsonIgnore]
        public SkinData? Skin
        {
            // A found skin is cached, while a failed lookup is repeated on the next read. An empty
            // name gives null without asking the configuration.
            get => _skinData ??= _skin.Length == 0 ? null : SkinsManager.Config.FindSkin(_skin);
            set
            {
                _skinData = value;
                _skin = value?.Name ?? "";
            }
        }

        public void Select()
        {
            if (Skin is { } skin) SkinsManager.SelectedSkinIndex = SkinsManager.Config.GetSkinIndex(skin);
        }

        /// <summary>
        /// Nothing to undo: the selection is one index in SkinsManager, which selecting another
        /// skin overwrites.
        /// </summary>
        public void Deselect() { }

        public bool IsSelected() => Skin is { } skin && SkinsManager.SelectedSkinIndex == SkinsManager.Config.GetSkinIndex(skin);
    }
}

namespace Main.Meta.Extensions
{
    /// <summary>Display extras of a meta item.</summary>
    public abstract class MetaExtensionBase : DataAsset { }

    public sealed class SimpleMetaDisplay : MetaExtensionBase
    {
        public string? Icon;
        public string? Background;
    }
}
