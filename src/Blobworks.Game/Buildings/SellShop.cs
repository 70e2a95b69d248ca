using System.Numerics;
using Blobworks.Platform.Scene;
using BlobScripts;
using Managers;
using Quill;
using Quill.Helpers;
using TransactionScripts;
using UIScripts;

namespace BuildingScripts;

/// <summary>
/// The shop that buys blobs: every blob that lands adds its kind's value to what is owed, and a fast beat pays
/// that out as coins flying over the screen to the coin counter, each carrying about 1/<see cref="coinPackageSize"/>
/// of the rest. At the end of a level it also shows the gift that opens the level-end menu.
/// </summary>
public class SellShop : Building
{
    public string poolTag = "UICoin";
    public SellShopTransactionReceiver sellShopTransactionReceiver;
    public float coinSpawnDelay = 0.01f;
    public Transform coinSpawnPoint;
    public GiftPack giftPack;
    public int coinPackageSize = 30;

    private int[] _values = Array.Empty<int>();
    // Every pooled coin this shop has flown; few, since the pool reuses them.
    private readonly List<UICollectible> _coinsSent = new(COINS_IN_FLIGHT); // room for the screen coins' pool without growing in play
    private int _spawnAmount;
    private Timer _coinSpawnTimer;
    private bool _giftPackShouldActivate;
    private TransactionData.TransactionEventHandler _onReceived, _onFulfilled;

    public SellShopTransactionReceiver SellShopTransactionReceiver => sellShopTransactionReceiver;

    /// <summary>Coin value earned and not yet paid out.</summary>
    public int PendingAmount => _spawnAmount;
    public bool IsPayingOut => _coinSpawnTimer is { IsRunning: true };

    /// <summary>Whether the gift is due (shown when the character next comes to the shop).</summary>
    public bool GiftPackDue => _giftPackShouldActivate;

    private static InGameUI InGameUI => GameManager.Instance.IsAlive() ? GameManager.Instance.InGameUI : null;

    protected override void Awake()
    {
        var library = Blob.SettingsLibrary?.BlobSettings;
        _values = library == null ? Array.Empty<int>() : library.Select(s => s.value).ToArray();
        _coinSpawnTimer = new Timer(coinSpawnDelay, loop: true, OnTimerTick, autoStart: false);
        _spawnAmount = 0;
    }

    /// <summary>Screen coins that may fly at once, as children of the HUD.</summary>
    private const int COINS_IN_FLIGHT = 128;

    protected override void Start()
    {
        base.Start();
        // The HUD's list of children makes room for them now rather than growing in the middle of a big sale.
        if (InGameUI is { } ui) ui.transform.ReserveChildren(ui.transform.childCount + COINS_IN_FLIGHT);
        if (sellShopTransactionReceiver == null) return;
        _onReceived ??= OnTransactionReceived;
        _onFulfilled ??= OnTransactionFulfilled;
        sellShopTransactionReceiver.TransactionReceived += _onReceived;
        sellShopTransactionReceiver.TransactionFulfilled += _onFulfilled;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _coinSpawnTimer?.StopTimer();
        if (sellShopTransactionReceiver == null || _onReceived == null) return;
        sellShopTransactionReceiver.TransactionReceived -= _onReceived;
        sellShopTransactionReceiver.TransactionFulfilled -= _onFulfilled;
    }

    /// <summary>
    /// When the game closes, what is owed, the blobs still flying in and the coins still flying out are credited
    /// at once (before the stats are saved), so no sale is lost: the blobs have already left the holder.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        foreach (var coin in _coinsSent) coin.CreditNow();
        if (sellShopTransactionReceiver != null)
        {
            // Credited here, so they must not land as well.
            sellShopTransactionReceiver.StopAllRoutines();
            foreach (var record in sellShopTransactionReceiver.receivableTransactions)
            {
                if (record.InTransactionAmount > 0 && record.type >= 0 && record.type < _values.Length)
                    _spawnAmount = HelperFunctions.SaturatingAdd(_spawnAmount, (int)Math.Min((long)record.InTransactionAmount * _values[record.type], int.MaxValue));
                record.InTransactionAmount = 0;
            }
        }
        if (_spawnAmount <= 0 || !StatsManager.Instance.IsAlive()) return;
        StatsManager.Instance.IncrementCoinAmount(_spawnAmount, false);
        _spawnAmount = 0;
    }

    public void ActivateGiftPack() => _giftPackShouldActivate = true;

    /// <summary>Brings a due gift out now, wherever the character is.</summary>
    public void ShowGiftPack()
    {
        if (_giftPackShouldActivate) giftPack?.Activate();
    }

    public void DeactivateGiftPack()
    {
        _giftPackShouldActivate = false;
        giftPack?.Deactivate();
    }

    public override void CharacterEnteredArea(CharacterScripts.Character character)
    {
        base.CharacterEnteredArea(character);
        if (_giftPackShouldActivate) giftPack?.Activate();
    }

    private void OnTransactionReceived(TransactionEventArgs eventArgs)
    {
        if (eventArgs.Type >= 0 && eventArgs.Type < _values.Length) _spawnAmount = HelperFunctions.SaturatingAdd(_spawnAmount, _values[eventArgs.Type]);
        if (!_coinSpawnTimer.IsRunning) _coinSpawnTimer.StarTimer();
    }

    private void OnTransactionFulfilled(TransactionEventArgs eventArgs) { }

    private void OnTimerTick()
    {
        if (_spawnAmount <= 0)
        {
            _coinSpawnTimer.StopTimer();
            return;
        }
        var value = CoinValue(_spawnAmount, coinPackageSize);
        _spawnAmount -= value;
        SpawnCoin(value);
    }

    /// <summary>What the next coin carries when <paramref name="pending"/> is owed.</summary>
    public static int CoinValue(int pending, int packageSize) => packageSize > 0 ? pending / packageSize + 1 : 1;

    // By reference, needing no equality comparer (made on first use, in the middle of a sale).
    private bool ContainsCoin(UICollectible coin)
    {
        foreach (var c in _coinsSent)
            if (ReferenceEquals(c, coin)) return true;
        return false;
    }

    private void SpawnCoin(int value)
    {
        var ui = InGameUI;
        var position = coinSpawnPoint != null ? coinSpawnPoint.position : transform.position;
        var coin = ObjectPooler.Instance.IsAlive()
            ? ObjectPooler.Instance.SpawnFromPool(poolTag, position, Quaternion.Identity, null)?.GetComponent<UICollectible>()
            : null;
        if (coin == null || ui == null)
        {
            // Without a coin to fly or a counter to fly to, the value is credited straight away.
            if (StatsManager.Instance.IsAlive()) StatsManager.Instance.IncrementCoinAmount(value, true);
            if (coin != null) coin.GetComponent<PooledObject>()?.ReturnToPool();
            return;
        }
        if (!ContainsCoin(coin)) _coinsSent.Add(coin);
        coin.SendToTarget(ui.transform, ui.CoinTarget, position, value, 1f);
    }
}
