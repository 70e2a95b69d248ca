using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using Quill.UI;

namespace Blobworks.Game.Hosting;

/// <summary>The UI framework's part of the headless state line: the level's coin amount, the coin pick-ups and the fade.</summary>
public static class FrameworkUIReport
{
    public static Dictionary<string, object> State(Engine engine)
    {
        var ui = QuillUI.Instance.IsAlive() ? QuillUI.Instance : null;
        int placed = 0, collected = 0;
        foreach (var obj in engine.AllObjects)
        {
            var coin = obj.GetComponent<Collectible>();
            if (coin == null) continue;
            placed++;
            if (coin.Collected) collected++;
        }
        var fade = ui?.FadeImage;
        return new Dictionary<string, object>
        {
            ["inLevelCoins"] = ui?.InLevelCoinAmount ?? 0,
            ["pickups"] = new Dictionary<string, object> { ["placed"] = placed, ["collected"] = collected },
            // The fade's alpha while it is shown; 0 once the screen is clear.
            ["fade"] = fade != null && fade.IsShowing ? Math.Round(fade.Alpha, 3) : 0.0,
        };
    }
}
