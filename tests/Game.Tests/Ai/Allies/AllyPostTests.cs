/*
 * Runs an ally post in a small world and checks whom it brings in, when and where. The nested Post
 * builds the hero, the ally template and the post, then RunUntilNewAlly steps the world and
 * watches the post's current ally for a change. Tests alter that shared world between runs, by
 * destroying an ally, marking the hero dead or clearing the template, and then ask whether a new
 * ally comes within a time limit.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Ai;

public class AllyPostTests
{
    const float Frame = 1f / 60f;

    sealed class Post
    {
        public readonly World world = new();
        public readonly GameObject hero;
        public readonly StatusC heroStatus;
        public readonly GameObject template;
        public readonly AllyPostC post;

        /// <summary>
        /// The hero stands 30 units from the post, so an ally's position shows at once whether it
        /// joined at the post or beside the hero.
        /// </summary>
        public Post(bool withBrain = true)
        {
            hero = world.CreateObject("Hero");
            hero.Tag = Tags.Player;
            hero.Transform.Position = new Vector3(-20, 0, 0);
            heroStatus = hero.AddComponent<StatusC>();
            template = world.CreateTemplate("Ladybird");
            template.AddComponent<StatusC>();
            if (withBrain) template.AddComponent<AIfriendC>();
            var at = world.CreateObject("Post");
            at.Transform.Position = new Vector3(10, 0, 0);
            post = at.AddComponent<AllyPostC>();
            post.ally = template;
        }

        /// <summary>Steps until the post's ally changes; the time it took, or null past <paramref name="max"/>.</summary>
        public double? RunUntilNewAlly(float max)
        {
            // The comparison is with the ally held at the moment of the call, so destroy the old
            // one first and call this afterwards. Any change ends the wait.
            var before = post.Current;
            double start = world.Time.GameTime;
            while (world.Time.GameTime - start < max)
            {
                world.Step(Frame);
                if (post.Current != before) return world.Time.GameTime - start;
            }
            return null;
        }
    }

    [Fact]
    public void The_ally_joins_at_the_post_then_rejoins_beside_the_hero_after_the_delay_once_fallen()
    {
        var p = new Post();
        Assert.NotNull(p.RunUntilNewAlly(0.1f));
        var first = p.post.Current!;
        Assert.Equal("Ladybird", first.Name);
        Assert.Equal(new Vector3(10, 0, 0), first.Transform.Position);
        Assert.Same(p.hero.Transform, first.GetComponent<AIfriendC>()!.master);

        p.world.Destroy(first);
        double took = p.RunUntilNewAlly(6f) ?? double.NaN;
        // The delay is 4 s, and three frames of slack (0.05 s) cover the steps needed to notice
        // the loss and bring in the new ally.
        Assert.InRange(took, 4.0, 4.0 + 3 * Frame);
        var second = p.post.Current!;
        Assert.NotSame(first, second);
        // The hero is at (-20, 0, 0), so the rejoining ally appears at an offset of (1.8, 0.1,
        // -1.2) from it.
        Assert.Equal(new Vector3(-18.2f, 0.1f, -1.2f), second.Transform.Position);
        Assert.Same(p.hero.Transform, second.GetComponent<AIfriendC>()!.master);
    }

    [Fact]
    public void An_ally_whose_hero_fell_is_replaced_but_none_joins_a_dead_hero()
    {
        var p = new Post();
        p.RunUntilNewAlly(0.1f);
        var first = p.post.Current!;

        // The hero falls: nobody new joins while it lies there.
        p.heroStatus.dead = true;
        p.world.Destroy(first);
        // Six seconds outlasts the 4 s delay, so a null here means the dead hero blocked the ally,
        // not that the wait was too short.
        Assert.Null(p.RunUntilNewAlly(6f));

        // Back on its feet, a living ally that lost its master (a fallen hero's old self) is replaced too.
        p.heroStatus.dead = false;
        Assert.NotNull(p.RunUntilNewAlly(5f));
        var second = p.post.Current!;
        var gone = p.world.CreateObject("OldHero");
        second.GetComponent<AIfriendC>()!.master = gone.Transform;
        p.world.Destroy(gone);
        Assert.NotNull(p.RunUntilNewAlly(5f));
    }

    [Fact]
    public void A_missing_template_or_an_ally_without_a_brain_is_told_and_nothing_breaks()
    {
        var none = new Post();
        // The world has not stepped yet, so the post goes through its first step with no template
        // at all.
        none.post.ally = null;
        Assert.Null(none.RunUntilNewAlly(0.5f));
        Assert.Contains(none.world.Log.Lines, l => l.Contains("no ally template"));

        var dumb = new Post(withBrain: false);
        Assert.NotNull(dumb.RunUntilNewAlly(0.1f));
        Assert.Contains(dumb.world.Log.Lines, l => l.Contains("is no ally"));
        // A misbuilt ally just stays: no second one is made for it.
        Assert.Null(dumb.RunUntilNewAlly(6f));
    }
}
