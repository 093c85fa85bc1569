
namespace Kestrivane;

/// <summary>
/// A demonstration panel for the blade: four buttons show and hide a blade and switch a demo
/// character between idle and a hit reaction, each pose seen through its own camera.
/// </summary>
public sealed class Example_Demo : Behaviour
{
    public Button show_btn = null!;
    public Button hide_btn = null!;
    public Button character_hit_btn = null!;
    public Button character_idle_btn = null!;
    public LaserSword LaserSword = null!;
    public Animator character_animator = null!;
    public Camera camera_1 = null!;
    public Camera camera_2 = null!;

    protected override void OnFirstFrame()
    {
        show_btn.OnClick.AddListener(ShowLightsaber);
        hide_btn.OnClick.AddListener(HideLightsaber);
        character_idle_btn.OnClick.AddListener(SetIdle);
        character_hit_btn.OnClick.AddListener(SetHit);
    }

    private void ShowLightsaber() => LaserSword.Enable();

    private void HideLightsaber() => LaserSword.Disable();

    private void SetIdle()
    {
        character_animator.SetTrigger("idle");
        camera_1.SceneObject.SetActive(true);
        camera_2.SceneObject.SetActive(false);
    }

    private void SetHit()
    {
        character_animator.SetTrigger("hit");
        camera_1.SceneObject.SetActive(false);
        camera_2.SceneObject.SetActive(true);
    }
}
