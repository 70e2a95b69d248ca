/*
 * Checks two things UIEventSystem works out from the canvases: which graphic is on top, and which
 * images count as panels. A nested Canvas forms a layer of its own, left out of its parent's
 * graphics and ordered by sortingOrder rather than by creation. CollectPanels fills a list given
 * by the caller with screen rectangles for a screen of the given size.
 */
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.UI;

/// <summary>A menu on a canvas of its own over the HUD, and the HUD's panels that world labels keep clear of.</summary>
public class CanvasLayerTests
{
    [Fact]
    public void A_child_canvas_draws_and_takes_pointers_over_its_parent_and_later_children()
    {
        using var ui = new UiFixture();
        var menu = Canvas.CreateElement("Menu", ui.Canvas.transform);
        menu.Stretch();
        menu.sceneObject.AddComponent(new Canvas { sortingOrder = 50 });
        var dim = menu.sceneObject.AddComponent<Image>();
        // Made after the menu, as a flying coin is: still drawn under it.
        var coin = ui.Button(100, 100);
        ui.Host.Step();

        var hud = new List<Graphic>();
        UIEventSystem.CollectGraphics(ui.Canvas.transform, hud);
        // Collecting from the parent stops at the nested canvas; otherwise the dim image would be
        // handled once with each canvas.
        Assert.DoesNotContain(dim, hud);
        var system = UIEventSystem.For(ui.Host.Engine);
        // Canvases runs from bottom to top, so the last entry is drawn over the others and is
        // asked first by Raycast.
        Assert.Equal(menu.sceneObject, system.Canvases[^1].sceneObject);
        Assert.Same(dim, system.Raycast(new Vector2(150, 150)));
        int taps = 0;
        coin.onClick.AddListener(() => taps++);
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(0, taps);
    }

    [Fact]
    public void Panels_are_the_opaque_images_short_of_the_screen_and_none_inside_a_dimmed_screen()
    {
        using var ui = new UiFixture();
        var counter = ui.Image("Counter", new Vector2(0, 1), new Vector2(200, 60), new Vector2(20, -20));
        counter.color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        ui.Image("Faint", new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero).color = new Color(1, 1, 1, 0.2f);
        ui.Image("Icon", new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero).sprite = Sprite.Icon("energy");
        var dim = ui.Image("Dim", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dim.rectTransform.Stretch();
        dim.color = new Color(0, 0, 0, 0.5f);
        ui.Image("Menu box", new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero, dim.transform);
        ui.Host.Step();

        var panels = new List<ScreenRect>();
        UIEventSystem.For(ui.Host.Engine).CollectPanels(panels, 1280, 720);
        // Only the counter, at alpha 0.8, qualifies. The faint image is at 0.2, the icon is a
        // sprite, the dim image fills the screen, and the menu box lies inside it.
        Assert.Equal(new[] { counter.rectTransform.ScreenRectangle }, panels);
        dim.sceneObject.SetActive(false);
        UIEventSystem.For(ui.Host.Engine).CollectPanels(panels, 1280, 720);
        // Hiding the dim image hides its box as well. The same list is passed in again, so a
        // single entry also shows that old results are cleared, not added to.
        Assert.Single(panels);
    }
}
