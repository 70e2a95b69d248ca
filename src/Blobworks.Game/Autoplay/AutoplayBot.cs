using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;
using BuildingScripts;
using Managers;
using UIScripts;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// Plays the game as a player would, through the joystick axes and taps only: for each request of the
/// statue it gathers the wanted colour from the level's heaps, sells what the statue will not need at the
/// sell shop and hands the rest to the statue; when the statue is complete it gathers the gold it throws and
/// sells it, opens the upgrade shop and buys upgrades (then the other buildings) with what it earned, rests
/// in the pool when tired, steps on the gift and keeps the trophy (or sells it, every other level). It decides afresh every frame from
/// what <see cref="BotSight"/> shows, so it picks up a game wherever it stands, also after a restart.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Blobs of the wanted colour kept over what the statue still needs when selling the rest,
    /// since the shop takes a few more while the character walks out of its area.</summary>
    public const int SellMargin = 6;
    /// <summary>Seconds the bot waits on one thing (a blob that will not come, a price that does not fall) before it gives it up.</summary>
    public const double Patience = 4;

    private enum Errand { Collect, Sell, Deliver }

    private readonly Engine _engine;
    private readonly BotSight _sight;
    private readonly BotHands _hands;
    /// <summary>Blobs given up on in one level for which the bot keeps room from the start, so giving up grows no table in play.</summary>
    public const int GivenUpRoom = 256;
    private readonly HashSet<CollectibleBlob> _givenUp = new(GivenUpRoom);

    private SceneObject _level;
    private Errand _errand;
    private int _errandType = -1;
    private CollectibleBlob _chased;
    private double _chasedSince;
    private bool _upgradeBought, _upgradesTried;
    private Building _paying;
    private int _payingPrice;
    private double _payingSince;
    private double _waitUntil = double.NegativeInfinity;
    private int _purchases;

    public AutoplayBot(Engine engine)
    {
        _engine = engine;
        _sight = new BotSight(engine);
        _hands = new BotHands(engine);
    }

    /// <summary>What the bot sees (for tests).</summary>
    internal BotSight Sight => _sight;

    /// <summary>What the bot is about, in a few words (for a log or an overlay).</summary>
    public string Doing { get; private set; } = "waiting";

    private double Now => _engine.Clock.timeAsDouble;

    /// <summary>Looks at the game and moves the stick or taps for the coming frame.</summary>
    public void BeforeFrame()
    {
        _hands.FinishTap();
        if (_sight.Character == null) { Doing = "waiting"; return; }
        if (_sight.Level != _level) NewLevel();

        var hud = _sight.Hud;
        if (hud?.menuUI is { IsShown: true } menu)
        {
            AnswerMenu(menu);
            return;
        }
        if (_sight.Phase is not (LevelPhase.Started or LevelPhase.Finished) || Now < _waitUntil)
        {
            _hands.Stand();
            Doing = "waiting";
            return;
        }
        var statue = _sight.Statue;
        if (statue == null) { _hands.Stand(); return; }
        if (!statue.IsCompleted) FeedStatue(statue);
        else AfterStatue();
    }

    private void NewLevel()
    {
        _level = _sight.Level;
        // The words for every colour the statue may ask for, made now rather than when it first asks.
        if (Blob.SettingsLibrary?.BlobSettings is { } types)
            for (int type = 0; type < types.Count; type++) Collecting(type);
        _errand = Errand.Collect;
        _errandType = -1;
        _givenUp.Clear();
        _chased = null;
        _upgradeBought = _upgradesTried = false;
        _resting = _restedThisLevel = false;
        _atPoolSince = double.NaN;
        _goldAwaitedSince = double.NaN;
        _paying = null;
    }

    // ---- the statue's requests ----

    private void FeedStatue(Statue statue)
    {
        var type = statue.RequestedType;
        if (type != _errandType)
        {
            _errandType = type;
            _errand = Errand.Collect;
        }
        var carried = _sight.Carried(type);
        var needs = _sight.StatueNeeds;
        // Counted only as far as the choice below needs, one more than is carried beyond the statue's need:
        // a heap of thousands is not counted every frame.
        var lying = _sight.LyingCount(type, upTo: Math.Max(0, carried - needs) + 1);
        switch (_errand)
        {
            case Errand.Collect:
                // Everything of the colour the holder takes; what the statue will not need is sold first.
                var full = carried >= _sight.Capacity;
                // (A blob that will not be taken, given up on, counts as none left.)
                if (!full && lying > 0 && carried < Math.Min(_sight.Capacity, needs + lying) && Chase(type)) return;
                _errand = carried > needs + SellMargin ? Errand.Sell : Errand.Deliver;
                break;
            case Errand.Sell:
                if (carried <= needs + SellMargin) _errand = Errand.Deliver;
                break;
            case Errand.Deliver:
                if (carried == 0 || needs == 0)
                {
                    _errand = Errand.Collect;
                    _hands.Stand();
                    return;
                }
                break;
        }
        if (_errand == Errand.Sell)
        {
            Doing = "selling the surplus";
            _hands.WalkTo(_sight.Position, _sight.SellSpot);
        }
        else
        {
            Doing = "feeding the statue";
            _hands.WalkTo(_sight.Position, _sight.StatueSpot);
        }
    }

    /// <summary>Walks onto the nearest blob of <paramref name="type"/>; one that will not be taken is given up after a while.</summary>
    private bool Chase(int type)
    {
        var blob = _sight.NearestBlob(type, _sight.Position, _givenUp);
        if (blob == null) return false;
        if (blob != _chased)
        {
            _chased = blob;
            _chasedSince = Now;
        }
        else if (Now - _chasedSince > Patience)
        {
            _givenUp.Add(blob);
            _chased = null;
        }
        Doing = type == BlobSettingsLibrary.GoldType ? "gathering gold" : Collecting(type);
        // Onto the blob: the gun's reach lies ahead of and around the character, not behind it.
        _hands.WalkTo(_sight.Position, blob.transform.position, 0.35f);
        return true;
    }

    // The bot's words, made once each, so saying them costs no allocation a frame.
    private readonly Dictionary<int, string> _collecting = new();
    private readonly Dictionary<string, string> _unlocking = new();

    private string Collecting(int type) => _collecting.TryGetValue(type, out var s) ? s : _collecting[type] = "collecting " + TypeName(type);
    private string Unlocking(string building) => _unlocking.TryGetValue(building, out var s) ? s : _unlocking[building] = "unlocking " + building;

    private static string TypeName(int type) =>
        Blob.SettingsLibrary?.BlobSettings is { } types && type >= 0 && type < types.Count && types[type].name is { Length: > 0 } name
            ? name.ToLowerInvariant() : $"type {type}";

    // ---- the level's end ----

    /// <summary>Seconds the bot waits by the statue for thrown gold that has not landed yet.</summary>
    public const double GoldLandingWait = 5;
    private double _goldAwaitedSince = double.NaN;

    private void AfterStatue()
    {
        if (Chase(BlobSettingsLibrary.GoldType)) return;
        if (_sight.LyingCount(BlobSettingsLibrary.GoldType, collectableOnly: false, _givenUp, upTo: 1) > 0)
        {
            // Thrown gold still landing (for a while: gold that never becomes collectable is left).
            if (double.IsNaN(_goldAwaitedSince)) _goldAwaitedSince = Now;
            if (Now - _goldAwaitedSince < GoldLandingWait)
            {
                Doing = "waiting for the gold";
                _hands.WalkTo(_sight.Position, _sight.StatueSpot);
                return;
            }
        }
        else _goldAwaitedSince = double.NaN;
        if (_sight.Carried(BlobSettingsLibrary.GoldType) > 0 || _sight.Carried(_sight.ActiveType) > 0)
        {
            Doing = "selling";
            Walk(_sight.SellSpot);
            return;
        }
        if (Shop() || Rest()) return;
        var gift = _sight.Gift;
        if (gift != null && gift.IsActive)
        {
            Doing = "opening the gift";
            _hands.WalkTo(_sight.Position, gift.transform.position, 0.3f);
            return;
        }
        // The gift comes out when the character comes to the sell shop.
        Doing = "fetching the gift";
        Walk(_sight.SellSpot);
    }

    /// <summary>Spends the coins: the upgrade shop first, one upgrade a level, then the other buildings; false when nothing is to buy.</summary>
    private bool Shop()
    {
        if (_paying != null)
        {
            var price = BotSight.PriceShown(_paying);
            if (_paying.IsActive || price == null || _sight.Coins == 0) _paying = null;
            else
            {
                if (price != _payingPrice) { _payingPrice = price.Value; _payingSince = Now; }
                if (Now - _payingSince > Patience) _paying = null;
                else
                {
                    Doing = Unlocking(_paying.sceneObject.name);
                    Walk(BotSight.PadSpot(_paying), 0.3f);
                    return true;
                }
            }
        }
        var upgradeShop = _sight.BuildingNamed("upgradeShop");
        if (upgradeShop != null && !upgradeShop.IsActive) return Unlock(upgradeShop);
        if (!_upgradesTried && !_upgradeBought && BuyUpgrade()) return true;
        foreach (var b in _sight.Buildings)
            if (!b.building.IsActive && Unlock(b.building)) return true;
        return false;
    }

    private bool Unlock(Building building)
    {
        var price = BotSight.PriceShown(building);
        if (price == null || price > _sight.Coins) return false;
        _paying = building;
        _payingPrice = price.Value;
        _payingSince = Now;
        Doing = Unlocking(building.sceneObject.name);
        Walk(BotSight.PadSpot(building), 0.3f);
        return true;
    }

    private double _atCounterSince = double.NaN;

    /// <summary>Energy below which the bot rests in the open pool at a level's end, and up to which it rests.</summary>
    public const float TiredEnergy = 25, RestedEnergy = 70;
    private bool _resting, _restedThisLevel;

    /// <summary>Tired and the pool open: taps the pool button there and rests until the energy is back; false when not resting.</summary>
    private bool Rest()
    {
        if (_restedThisLevel || _sight.PoolSpot is not { } pool) return false;
        if (!_resting && _sight.Energy >= TiredEnergy) return false;
        _resting = true;
        if (_sight.Interacting)
        {
            Doing = "resting in the pool";
            _hands.Stand();
            // Rested: the next walk pushes the stick past half, which ends the rest.
            if (_sight.Energy >= RestedEnergy) _resting = false;
            _restedThisLevel = !_resting;
            return _resting;
        }
        Doing = "going to the pool";
        var button = _sight.Hud?.poolButton?.button;
        if (BotSight.CanTap(button))
        {
            _hands.Tap(button);
            _waitUntil = Now + 0.5;
            return true;
        }
        if (!Walk(pool, 1.2f)) _atPoolSince = double.NaN;
        else if (double.IsNaN(_atPoolSince)) _atPoolSince = Now;
        else if (Now - _atPoolSince > Patience)
        {
            // No button came up: rest another time.
            _resting = false;
            _restedThisLevel = true;
        }
        return true;
    }

    private double _atPoolSince = double.NaN;

    /// <summary>Walks to <paramref name="target"/> round the gift while it is out: stepping on it would end the level's shopping.</summary>
    private bool Walk(Vector3 target, float near = Hosting.StickRoute.ArrivedDistance)
    {
        var gift = _sight.Gift;
        return _hands.WalkTo(_sight.Position, target, near, gift != null && gift.IsActive ? gift.transform.position : null);
    }

    /// <summary>At the upgrade shop's counter, taps the gun or the capacity button (by turns) once it is up and not greyed out.</summary>
    private bool BuyUpgrade()
    {
        if (_sight.UpgradeCounter is not { } counter) return false;
        if (!Walk(counter, 0.5f))
        {
            Doing = "going to the upgrade shop";
            _atCounterSince = double.NaN;
            return true;
        }
        if (double.IsNaN(_atCounterSince)) _atCounterSince = Now;
        var hud = _sight.Hud;
        var first = _purchases % 2 == 0 ? hud.speedUpgradeButton : hud.capacityUpgradeButton;
        var second = _purchases % 2 == 0 ? hud.capacityUpgradeButton : hud.speedUpgradeButton;
        var button = BotSight.CanTap(first?.button) ? first : BotSight.CanTap(second?.button) ? second : null;
        if (button != null)
        {
            Doing = $"buying the {(button == hud.speedUpgradeButton ? "gun" : "capacity")} upgrade";
            _hands.Tap(button.button);
            _upgradeBought = true;
            _purchases++;
            _waitUntil = Now + 0.3;
            return true;
        }
        // Buttons greyed out (too dear, or at their highest level) or not up: no upgrade this time.
        if (Now - _atCounterSince > 1.0) _upgradesTried = true;
        Doing = "at the upgrade shop";
        return true;
    }

    // ---- the level-end menu ----

    private void AnswerMenu(MenuUI menu)
    {
        _hands.Stand();
        if (_hands.Busy || Now < _waitUntil) return;
        var card = menu.ShownTrophy >= 0 && menu.ShownTrophy < menu.trophies.Length ? menu.trophies[menu.ShownTrophy] : null;
        if (card == null) return;
        // Keep the trophy, and sell it every other level.
        var sell = _sight.CompletedLevels % 2 == 1;
        var button = sell ? card.sellButton : card.keepButton;
        if (!BotSight.CanTap(button)) button = card.keepButton;
        if (!BotSight.CanTap(button)) return;
        Doing = sell ? "selling the trophy" : "keeping the trophy";
        _hands.Tap(button);
        _waitUntil = Now + 0.5;
    }
}
