/*
 * Adds the goal's entries to the dictionary that HeadlessRun.Report fills and then writes as JSON,
 * reading the live managers without changing them. Trophies come first because they need only
 * their own manager; everything after hangs off the game manager, so without it the method stops
 * there. Statue, heaps, hud and guide entries are left out when their object is missing, while
 * gift and menu are then written with a fallback value.
 */
using Blobworks.Platform.Scene;
using Managers;

namespace Blobworks.Game.Hosting;

/// <summary>
/// The level goal's part of the headless state line: the trophies owned, the statue's progress and the gold
/// it left to gather, the gift, the level-end menu, the guide's target and how often the tutorial panel showed.
/// </summary>
public static class GoalReport
{
    public static void AddTo(Dictionary<string, object> state)
    {
        if (TrophyManager.Instance.IsAlive()) state["trophies"] = TrophyManager.Instance.Trophies.ToArray();
        var game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        if (game == null) return;

        if (game.ActiveLevel?.statue is { } statue && statue.IsAlive())
        {
            state["statue"] = new Dictionary<string, object>
            {
                ["type"] = statue.RequestedType,
                ["request"] = statue.CurrentRequestIndex,
                ["received"] = statue.ReceivedCount,
                ["total"] = statue.TotalCount,
                ["shown"] = statue.progressText?.text ?? "",
                ["completed"] = statue.IsCompleted,
                ["goldLeft"] = statue.spawndCount,
            };
        }
        if (game.ActiveLevel is { } level && level.IsAlive()) state["heaps"] = level.HeapsLeft();
        var gift = game.sellShop?.giftPack;
        // A pack that is out wins over one that is due; with no sell shop both tests fail and the
        // value is "none".
        state["gift"] = gift != null && gift.IsActive ? "out" : game.sellShop != null && game.sellShop.GiftPackDue ? "due" : "none";
        var hud = game.InGameUI;
        if (hud != null)
            state["hud"] = new Dictionary<string, object>
            {
                // Each chip as "type: text", top to bottom.
                ["carried"] = hud.carriedUI != null ? hud.carriedUI.Shown().Select(c => $"{c.type}: {c.text}").ToArray() : [],
                ["goal"] = hud.goalUI?.Shown ?? "",
            };
        // -1 stands for a missing hud, a missing menu and a hidden menu alike, so a reader cannot
        // tell these apart.
        state["menu"] = hud?.menuUI is { IsShown: true } menu ? menu.ShownTrophy : -1;
        if (game.Character is { } character && character.IsAlive() && character.TutorialHandler is { } guide)
        {
            // An enabled guide without a target also reads "off", which keeps the name lookup from
            // running on null.
            state["guide"] = guide.Enabled && guide.target != null ? guide.target.sceneObject.name : "off";
            state["tutorialShown"] = guide.TutorialShowedCount;
            state["hint"] = guide.ShownHint switch
            {
                CharacterScripts.GuideHint.Collect => "collect",
                CharacterScripts.GuideHint.Deliver => "deliver",
                CharacterScripts.GuideHint.Sell => "sell",
                CharacterScripts.GuideHint.Gold => "gold",
                CharacterScripts.GuideHint.Gift => "gift",
                CharacterScripts.GuideHint.WrongType => "wrongType",
                _ => "none",
            };
            state["hintsLearnt"] = guide.HintsLearnt;
        }
    }
}
