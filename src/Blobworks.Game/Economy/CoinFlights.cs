using Blobworks.Platform.Scene;

namespace BlobScripts;

/// <summary>
/// Keeps the screen coins that pick-ups sent. When the game closes, the ones still flying are credited at
/// once; it sits on an object made before the stats manager, so its quit hook runs before the stats are saved.
/// </summary>
public class CoinFlights : Component
{
    private readonly List<UICollectible> _coins = new();

    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var c in _coins) if (c.IsAlive() && c.InFlight) n++;
            return n;
        }
    }

    public void Track(UICollectible coin)
    {
        _coins.RemoveAll(static c => !c.IsAlive() || !c.InFlight);
        _coins.Add(coin);
    }

    protected override void OnApplicationQuit()
    {
        foreach (var coin in _coins)
            if (coin.IsAlive()) coin.CreditNow();
        _coins.Clear();
    }
}
