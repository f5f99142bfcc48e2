/*
 * Checks that hiding a group through UiVisibility removes the button inside it from drawing,
 * raycasts and name search without changing the button's own state, and that showing the group
 * brings it all back.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Ui;

public class UiVisibilityTests
{
    [Fact]
    public void AHiddenElementIsNotDrawnNotPressedAndNotFoundByNameButKeepsItsFlags()
    {
        var w = new SceneTestWorld();
        var canvas = w.Canvas();
        var group = w.Element("Group", canvas, new Vector2(400, 200));
        var button = w.Button("ChangeBtn", group, new Vector2(200, 80));
        var clicks = 0;
        button.AddListener(() => clicks++);
        w.Frames(1);

        UiVisibility.Set(group, false);

        Assert.DoesNotContain(w.World.Ui.BuildDrawList().ToArray(), d => d.Image?.SceneObject == button.SceneObject);
        // The group has no image, so with its button hidden nothing at the centre can catch a
        // press.
        Assert.Null(w.World.Ui.Raycast(new Vector2(640, 360)));
        Assert.Null(w.World.Ui.FindButton("ChangeBtn"));
        w.Click(new Vector2(640, 360));
        Assert.Equal(0, clicks);
        // Unlike SetActive(false) on a parent, hiding leaves IsClickable true.
        Assert.True(button.SceneObject.ActiveSelf && button.Interactable && button.IsClickable);
        Assert.False(UiVisibility.IsShown(button.SceneObject));

        UiVisibility.Set(group, true);
        w.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Same(button, w.World.Ui.FindButton("ChangeBtn"));
    }
}
