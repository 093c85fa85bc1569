/*
 * Checks that Example_Demo turns clicks on four buttons into blade, animation and camera changes.
 * Panel builds the objects that the component refers to and places them in the BladeFixture's
 * scene; the tests then click, advance frames where needed and read the outcome from the sword,
 * the animator and the cameras.
 */
using Kestrivane;

namespace Slashline.Game.Tests.Blade;

public class ExampleDemoTests
{
    private sealed class Panel
    {
        public readonly Button Show, Hide, Hit, Idle;
        public readonly Animator Animator;
        public readonly Camera Cam1, Cam2;

        public Panel(BladeFixture f)
        {
            var o = new SceneObject("panel");
            Button B(string n) => new SceneObject(n, o).AddComponent<Button>();
            Show = B("show");
            Hide = B("hide");
            Hit = B("hit");
            Idle = B("idle");
            var character = new SceneObject("character", o);
            var controller = new AnimatorController().AddTrigger("idle").AddTrigger("hit");
            var idle = controller.AddState("idle", new AnimationClip("idle") { Loop = true, Length = 1f });
            var hit = controller.AddState("hit", new AnimationClip("hit") { Length = 1f });
            controller.DefaultState = idle;
            // Both transitions start from any state and wait for a trigger, so the character stays
            // in "hit" after its clip has run until "idle" is triggered.
            controller.AddAnyStateTransition(hit).When("hit");
            controller.AddAnyStateTransition(idle).When("idle");
            Animator = character.AddComponent<Animator>();
            Animator.Controller = controller;
            Cam1 = new SceneObject("cam1", o).AddComponent<Camera>();
            Cam2 = new SceneObject("cam2", o).AddComponent<Camera>();
            // The references are filled in before Place, so the component has them whenever the
            // scene first runs it.
            var demo = o.AddComponent<Example_Demo>();
            demo.show_btn = Show;
            demo.hide_btn = Hide;
            demo.character_hit_btn = Hit;
            demo.character_idle_btn = Idle;
            demo.LaserSword = f.Sword;
            demo.character_animator = Animator;
            demo.camera_1 = Cam1;
            demo.camera_2 = Cam2;
            f.Scene.Place(o);
        }
    }

    [Fact]
    public void The_show_and_hide_buttons_switch_the_blade_only_on_a_change()
    {
        using var f = new BladeFixture();
        var p = new Panel(f);
        f.Frames(30);
        // This is the baseline for the counts below. No frame runs between the clicks, so a
        // difference can only come from a click.
        int routines = f.Scene.Routines.Count;

        p.Show.Click();
        Assert.True(f.Sword.Enabled);
        Assert.Equal(routines, f.Scene.Routines.Count);

        p.Hide.Click();
        Assert.False(f.Sword.Enabled);
        Assert.Equal(routines + 1, f.Scene.Routines.Count);
        // The emptied clip serves as a marker: a second hide that acted would set it again.
        f.Instant.Clip = null;
        p.Hide.Click();
        Assert.Null(f.Instant.Clip);

        p.Show.Click();
        Assert.True(f.Sword.Enabled);
    }

    [Fact]
    public void Hit_and_idle_switch_the_character_and_its_camera()
    {
        using var f = new BladeFixture();
        var p = new Panel(f);
        f.Frames(2);

        p.Hit.Click();
        // The animator acts on the trigger when the scene advances, so frames must pass before its
        // state is read.
        f.Frames(2);
        Assert.Equal("hit", p.Animator.CurrentStateName);
        Assert.False(p.Cam1.SceneObject.ActiveSelf);
        Assert.True(p.Cam2.SceneObject.ActiveSelf);

        p.Idle.Click();
        f.Frames(2);
        Assert.Equal("idle", p.Animator.CurrentStateName);
        Assert.True(p.Cam1.SceneObject.ActiveSelf);
        Assert.False(p.Cam2.SceneObject.ActiveSelf);
    }
}
