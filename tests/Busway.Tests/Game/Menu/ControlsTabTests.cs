/*
 * Rebinds controls in the settings tab and follows the result across a restart. Two rigs run one
 * after the other on one data directory: the first assigns a clashing key and tries a wrong
 * device, the second reads the saved map back and resets it.
 */
using Busway.Content.Menu;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Game.Menu;

public class ControlsTabTests
{
    private static string Caption(MenuRig rig, GameAction action, BindingSlot slot) =>
        rig.Find(MainMenuScene.SlotButtonName(action, slot)).FindChild("caption")!.GetBehaviour<Label>()!.Text;

    private static string Message(MenuRig rig) => rig.Widget<Label>("controlsMessage").Text;

    [Fact]
    public void ASlotTakesTheNextKey_AClashIsSwappedAndSaid_AndTheMapIsSavedForTheNextStart()
    {
        // Declared outside both rigs, so the saved files outlive the first one.
        using var dir = new TempDirectory();
        using (var rig = new MenuRig(dataDir: dir.Path).Boot())
        {
            rig.Click("OnSettings");
            rig.Click(MainMenuScene.ControlsTab);
            rig.Click(MainMenuScene.SlotButtonName(GameAction.Horn, BindingSlot.Key1));
            // A click only arms the slot; the key pressed next is the one it takes.
            Assert.Equal(ControlsSettingsController.WaitingText, Caption(rig, GameAction.Horn, BindingSlot.Key1));

            rig.Host.PressKey(Key.W);
            // W belonged to Accelerate and H to Horn, so the clash trades them and leaves neither
            // action without a key.
            Assert.Equal("W", Caption(rig, GameAction.Horn, BindingSlot.Key1));
            Assert.Equal("H", Caption(rig, GameAction.Accelerate, BindingSlot.Key1));
            Assert.Contains("swapped", Message(rig));

            // A key in the pad's slot is refused and said; nothing changes.
            rig.Click(MainMenuScene.SlotButtonName(GameAction.Horn, BindingSlot.Pad));
            rig.Host.PressKey(Key.J);
            Assert.Contains("pad", Message(rig));
            Assert.Equal("Pad LB", Caption(rig, GameAction.Horn, BindingSlot.Pad));
        }
        // The first rig has been disposed, so W on Horn can only come from the saved preferences.
        using (var rig = new MenuRig(dataDir: dir.Path).Boot())
        {
            Assert.Equal(Key.W, rig.World.Input.Actions[GameAction.Horn, BindingSlot.Key1].Key);
            rig.Click("OnSettings");
            rig.Click(MainMenuScene.ControlsTab);
            rig.Click(nameof(ControlsSettingsController.OnResetControls));
            Assert.Equal("W", Caption(rig, GameAction.Accelerate, BindingSlot.Key1));
            // The reset is saved too: the stored text must equal that of a newly built map.
            Assert.Equal(new ActionMap().ToSaved(), rig.Prefs.GetString(ActionMap.SavedKey));
        }
    }
}
