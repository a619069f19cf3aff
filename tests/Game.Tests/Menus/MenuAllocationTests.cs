/*
 * Guards the menu against per-frame garbage: it plays scripted mouse input on a panel, lets it
 * warm up, then requires a second, identical run to allocate no bytes on the test's thread.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Menus;

namespace Quarry.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public class MenuAllocationTests
{
    [Theory]
    [InlineData("AnimalSelectionPanel")]
    [InlineData("GunSlectionPanel")]
    [InlineData("LevelSelectionPanel")]
    [InlineData("Settingpanel")]
    public void A_menu_panel_in_use_allocates_nothing_frame_to_frame(string panel)
    {
        // Level 11 is open so that the level panel has its glide to run during the warm-up.
        var world = new MenuWorld(store => store.SetInt("BRL11", 1)).OpenMenu();
        world.Menu.PanelSelect(panel);

        void Play(int frames)
        {
            // In each 40 frames the button is down for the first 20 and up for the rest, so
            // dragging and plain moving are both covered.
            for (int i = 0; i < frames; i++)
            {
                // the player drags over the panel (the showcase, a list, the backdrop), turns the wheel and moves about
                if (i % 40 == 0) { world.Host.PointAt(new Vector2(1500f, 500f)); world.Host.HoldMouse(MouseButton.Left); }
                else if (i % 40 == 20) world.Host.ReleaseMouse(MouseButton.Left);
                else world.Host.MoveMouse(new Vector2(7f, (i % 9) - 4f));
                if (i % 11 == 0) world.Host.Scroll(i % 22 == 0 ? 1f : -1f);
                world.Frames(1);
            }
        }

        Play(300); // the glides end, caches and lists reach their sizes
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the drags really turned the camera; input that did nothing would make the
        // zero meaningless.
        if (panel == "AnimalSelectionPanel") Assert.NotEqual(0f, world.Menu.MovingCam!.GetComponent<CameraMove>()!.OrbitYaw);
    }
}
