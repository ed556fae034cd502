using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Persistence;

namespace Silkfang.Game.Tests.Persistence;

/// <summary>A whole run as a player plays it, with the pointer and the keys, through a store on disk.</summary>
public sealed class JourneyTests : IDisposable
{
    readonly string dir = HeroKit.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void ClickUi(TravelRun r, string name)
    {
        var rect = r.Object(name).GetComponent<UiRect>()!.ScreenRect;
        r.Click(rect);
    }

    static void Tap(TravelRun r, string key)
    {
        r.input.Tap(key);
        r.Step(2);
    }

    /// <summary>Steps into a trigger and back out until <paramref name="done"/> (the thorns hurt on every entry).</summary>
    static void Touch(TravelRun r, string name, Func<bool> done)
    {
        var at = r.Object(name).Transform.Position;
        for (int i = 0; i < 12 && !done(); i++)
        {
            r.Hero.Transform.Position = at;
            r.Step(3);
            if (done()) break;
            r.Hero.Transform.Position = at + new Vector3(4, 0, 4);
            r.Step(3);
        }
        Assert.True(done());
    }

    [Fact]
    public void New_game_teleport_save_at_a_checkpoint_die_retry_quit_and_continue_where_it_saved_with_what_it_had()
    {
        var r = new TravelRun("TransferTitle", HeroKit.FileStore(dir));
        Assert.True(r.Object("MenuPanel").ActiveSelf);
        Assert.False(r.Object("ContinueButton").ActiveSelf);

        // New game in slot 2 with a typed name.
        ClickUi(r, "NewGameButton");
        ClickUi(r, "Slot2Button");
        ClickUi(r, "NameField");
        for (int i = 0; i < 6; i++) Tap(r, "backspace");
        r.input.Type("Mira");
        r.Step(2);
        Tap(r, "return");
        ClickUi(r, "StartButton");
        Assert.True(r.StepUntil(() => r.Scene == "TransferA" && r.HeroOrNull is not null, 1f));
        r.Step(2);
        Assert.Equal("Mira", r.Status.characterName);

        // Picks up fangs and a potion, wears the fangs, and takes the gate to the garden.
        r.Walk(r.Object("ObsidianFangsPickup").Transform.Position, 10);
        r.Walk(r.Object("HoneyPotionPickup").Transform.Position, 10);
        Assert.Equal(1, r.Bag.CountOf(HeroKit.HoneyPotion));
        r.Bag.EquipItem(HeroKit.ObsidianFangs, r.Bag.FindEquipmentSlot(HeroKit.ObsidianFangs));
        Assert.Equal(HeroKit.ObsidianFangs, r.Bag.weaponEquip);
        r.Walk(r.Object("GateToGarden").Transform.Position);
        Assert.Equal("TransferB", r.Scene);
        string arrived = HeroKit.Describe(r);

        // At the garden's checkpoint, a little richer, saved from the menu.
        r.Walk(r.Object("Checkpoint").Transform.Position);
        var savedAt = r.Hero.Transform.Position;
        r.Status.gainEXP(120);
        r.Bag.cash += 25;
        Tap(r, "escape");
        Assert.True(r.Saves.menu);
        r.Click(SaveLoadC.SaveRect(1280));
        Assert.False(r.Saves.menu);
        Assert.Equal(10, r.world.Store.GetInt("PreviousSave1"));
        Assert.Equal("Mira", r.world.Store.GetString("Name1"));
        string saved = HeroKit.Describe(r);
        Assert.NotEqual(arrived, saved);
        Assert.True(File.Exists(Path.Combine(dir, "store.txt")));

        // Spends the potion after saving, then falls in the thorns and retries from the checkpoint as it came in.
        r.Bag.UseItem(r.Bag.FindItemSlot(HeroKit.HoneyPotion));
        Touch(r, "Thorns", () => r.HeroOrNull is null);
        r.Step((int)((3.2f + GameOverC.ArmSeconds) / TravelRun.Frame));
        r.Click(GameOverC.RetryRect(1280, 720));
        Assert.Equal("TransferB", r.Scene);
        Assert.Equal(savedAt + new Vector3(0, GameOverC.RetryLift, 0), r.Hero.Transform.Position);
        Assert.Equal(arrived, HeroKit.Describe(r));

        // Falls again and quits to the title, whose Continue names the save.
        Touch(r, "Thorns", () => r.HeroOrNull is null);
        r.Step((int)((3.2f + GameOverC.ArmSeconds) / TravelRun.Frame));
        r.Click(GameOverC.QuitRect(1280, 720));
        Assert.Equal("TransferTitle", r.Scene);
        r.Step(2);
        Assert.Equal("Mira, Level 2, Stone Garden", r.Object("ContinueButton").Transform.Find("Detail")!.GameObject.GetComponent<UiText>()!.text);
        ClickUi(r, "ContinueButton");
        Assert.True(r.StepUntil(() => r.Scene == "TransferB" && !r.world.Scenes.LoadPending && r.HeroOrNull is not null, 1f));
        r.Step(3);

        Assert.True(Vector3.Distance(savedAt + new Vector3(0, 0.5f, 0), r.Hero.Transform.Position) < 0.6f, r.Hero.Transform.Position.ToString());
        Assert.Equal(saved, HeroKit.Describe(r));
        Assert.Equal(r.Status.totalMaxHealth, r.Status.health);
        Assert.Single(r.world.FindAllWithTag("Player"));
        Assert.Single(r.world.FindAllWithTag("MainCamera"));
    }
}
