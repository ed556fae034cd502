using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Level;

/// <summary>The shipped level HUD: what of the world shows where, and what goes when.</summary>
public class LevelHudTests
{
    [Fact]
    public void The_enemy_bar_goes_the_moment_its_beetle_falls_and_comes_back_for_the_next_one()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var panel = g.Object("EnemyBarPanel");
        var beetles = g.world.FindAllWithTag("Enemy");
        var hero = g.Hero.GetComponent<StatusC>()!;
        // The spider's own bites, landed the way the game lands them.
        void Bite(GameObject beetle, int damage)
        {
            beetle.GetComponent<StatusC>()!.OnDamage(damage, 0);
            g.world.Services.Get<Silkfang.Game.Core.IEnemyBar>()!.ShowEnemy(beetle);
        }
        g.Hero.Transform.Position = beetles[0].Transform.Position + new Vector3(0, 0, -2);
        g.Step();
        Bite(beetles[0], 5);
        g.Step();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Beetle", g.Object("EnemyNameText").GetComponent<UiText>()!.text);

        Bite(beetles[0], 100000);
        g.Step();
        Assert.False(panel.ActiveSelf, "the bar of a fallen beetle is gone at once");
        g.Step(400);
        Assert.False(panel.ActiveSelf);

        g.Hero.Transform.Position = beetles[1].Transform.Position + new Vector3(0, 0, -2);
        g.Step();
        Bite(beetles[1], 5);
        g.Step();
        Assert.True(panel.ActiveSelf, "the next beetle hit shows the bar again");
        Assert.True(hero.health > 0);
    }

    [Fact]
    public void Bars_over_monsters_and_floating_numbers_are_drawn_under_the_panels()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var beetle = g.world.FindAllWithTag("Enemy")[0];
        g.Hero.Transform.Position = beetle.Transform.Position + new Vector3(0, 0, -4);
        g.world.FindWithTag("MainCamera")!.GetComponent<ARPGcameraC>()!.x = 0f;
        g.Step();
        // A bite with its number over the beetle, which now has a bar.
        var bite = g.world.Instantiate(Silkfang.Game.Content.ContentLibrary.For(g.world).Template(g.world, "SpiderBite")!, beetle.Transform.Position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        bite.GetComponent<BulletStatusC>()!.Setting(3, 0, "Player", g.Hero);
        g.Step(3);
        var cmds = g.world.Gui.Commands;
        int world = cmds.Count(c => Gui.IsWorldOverlay(c.depth));
        Assert.True(world >= 2, $"the beetle's bar and the number are world overlays ({world} of {cmds.Count} commands)");
        Assert.Contains(cmds, c => Gui.IsWorldOverlay(c.depth) && c.text.Length > 0 && char.IsDigit(c.text[0]));
    }

    [Fact]
    public void The_touch_stick_shows_only_to_a_player_who_plays_by_touch()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var stick = g.Object("StickBase");
        var canvas = g.Object("TouchCanvas").GetComponent<Canvas>()!;
        // The level shows its touch canvas for its first second, and again on every resume.
        Assert.True(canvas.Enabled);
        Assert.False(stick.ActiveSelf, "keys and mouse: no stick");
        Silkfang.Game.Level.AnimalGameController.ins!.Pause();
        Silkfang.Game.Level.AnimalGameController.ins!.Resume();
        g.Step(2);
        Assert.True(canvas.Enabled);
        Assert.False(stick.ActiveSelf, "nor after a resume");

        // A finger on the screen: the stick is there for it; a key puts it away.
        g.input.TouchDown(2, new Vector2(300, 300));
        g.Step(2);
        Assert.True(stick.ActiveSelf);
        g.input.TouchUp(2);
        g.input.Tap("w");
        g.Step(2);
        Assert.False(stick.ActiveSelf);

        // Forced on for the run (--touch).
        TouchControls.Force(g.world, true);
        g.Step();
        Assert.True(stick.ActiveSelf);
    }
}

/// <summary>The hero's block of bars and the enemy's bar share the top of the screen without covering each other.</summary>
public class LevelHudTopRowTests
{
    [Theory]
    [InlineData(800, 450)]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_hero_bars_texts_stay_clear_of_the_enemy_bar_and_the_map(int width, int height)
    {
        var g = new ShippedGameRun(1, "Level_Meadow", world => { world.Screen.Width = width; world.Screen.Height = height; });
        g.Step(10);
        var beetle = g.world.FindAllWithTag("Enemy")[0];
        g.world.Services.Get<Silkfang.Game.Core.IEnemyBar>()!.ShowEnemy(beetle);
        // The widest the hero's numbers get: every health upgrade bought.
        var hero = g.Hero.GetComponent<StatusC>()!;
        hero.health = hero.totalMaxHealth = 1000;
        hero.maxHealth = 1000f;
        g.Step(2);
        var enemy = g.Object("EnemyBarPanel").GetComponent<UiImage>()!.ScreenRect;
        var map = g.Object("Minimap").GetComponent<UiImage>()!.ScreenRect;
        Assert.True(g.Object("EnemyBarPanel").ActiveInHierarchy);
        foreach (var name in new[] { "HealthText", "HeroHealthSliderLabel", "ManaText", "StaminaText" })
        {
            var t = g.Object(name).GetComponent<UiText>()!;
            var ink = TextMetrics.Ink(t.text, t.ScreenRect, t.fontSize * t.Rect.Scale, t.alignment, t.wordWrap, t.fontStyle == FontStyle.Bold);
            Assert.True(ink.xMax < enemy.xMin, $"{name} \"{t.text}\" reaches {ink.xMax:0}, the enemy bar starts at {enemy.xMin:0}");
        }
        Assert.True(enemy.xMax < map.xMin, $"the enemy bar ends at {enemy.xMax:0}, the map starts at {map.xMin:0}");
    }
}
