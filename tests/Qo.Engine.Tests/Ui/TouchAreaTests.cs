/*
 * Checks that TouchArea2D finds the areas under a point and receives taps without a visible
 * graphic. The first test drags an icon over overlapping areas and reads the names that DragIcon
 * collected on release, then queries NamesAt directly. The second counts clicks on an area before
 * and after it is disabled.
 */
using System.Numerics;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class TouchAreaTests
{
    /// <summary>
    /// Keeps its pivot under the pointer while dragged, so the next drag can start where the last
    /// one ended. On release it asks for the areas tagged Figure at that point.
    /// </summary>
    private sealed class DragIcon : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public string[] Released = [];
        public void OnBeginDrag(PointerEventData e)
        {
        }

        public void OnDrag(PointerEventData e) => transform.position = new Vector3(e.position, 0);
        public void OnEndDrag(PointerEventData e) => Released = TouchArea2D.NamesAt(gameObject.App, e.position, "Figure");
    }

    [Fact]
    public void AnIconReleasedOverOverlappingTaggedAreasReportsAllOfThemTopmostFirst()
    {
        using var ui = new UiFixture();
        var body = ui.Add<TouchArea2D>("body", 800, 100, 400, 800);
        body.tag = "Figure";
        var hand = ui.Add<TouchArea2D>("hand", 800, 500, 100, 100, body.transform);
        hand.tag = "Figure";
        var other = ui.Add<TouchArea2D>("floor", 0, 0, 1920, 1080);
        // The full-screen floor goes behind the rest and has no Figure tag, so it turns up last,
        // and only in a query without a tag.
        other.transform.SetSiblingIndex(0);
        var round = ui.Add<TouchArea2D>("head", 900, 100, 200, 200, body.transform);
        round.tag = "Figure";
        round.radius = 50;

        var icon = ui.Add<Image>("icon", 100, 100, 80, 80);
        var drag = icon.gameObject.AddComponent<DragIcon>();
        icon.rectTransform.pivot = new Vector2(0.5f, 0.5f);

        ui.Drag(140, 140, 850, 550);
        Assert.Equal(["hand", "body"], drag.Released);
        // (905, 110) is inside the head's rectangle but about 131 from its centre at (1000, 200).
        // With a radius of 50 the area is a circle there, so the body alone is reported.
        ui.Drag(850, 550, 905, 110);
        Assert.Equal(["body"], drag.Released);
        ui.Drag(905, 110, 1000, 200);
        Assert.Equal(["head", "body"], drag.Released);

        hand.enabled = false;
        // NamesAt takes y-up points while the fixture's drags are y-down, hence 1080 - 550. With
        // the hand disabled, the body below it comes first.
        Assert.Equal(["body"], TouchArea2D.NamesAt(ui.App, new Vector2(850, 1080 - 550), "Figure"));
        Assert.Equal(["body", "floor"], TouchArea2D.NamesAt(ui.App, new Vector2(850, 1080 - 550)));
    }

    [Fact]
    public void ATouchAreaTakesTapsForHandlersOnItsObject()
    {
        using var ui = new UiFixture();
        var area = ui.Add<TouchArea2D>("sleeve", 100, 100, 200, 200);
        var clicks = area.gameObject.AddComponent<ClickCounter>();
        ui.Tap(200, 200);
        Assert.Equal(1, clicks.Clicks);
        area.enabled = false;
        ui.Tap(200, 200);
        Assert.Equal(1, clicks.Clicks);
    }
}
