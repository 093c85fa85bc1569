using System.Numerics;
using Slashline.Game.Services;
using Slashline.Game.UI;

namespace Slashline.Game.AdShell;

/// <summary>
/// The end card as a designer assembles it: a full-screen panel with its parts, the two animators
/// and their clips. The card's own settings come from the settings file; the builder only makes the
/// parts the settings apply to.
/// </summary>
public static class EndCardBuilder
{
    /// <summary>
    /// Builds the card's object tree under <paramref name="parent"/> and wires every part into a new
    /// <see cref="EndCardController"/>, whose settings keep their defaults.
    /// </summary>
    public static EndCardController BuildCard(SceneObject parent)
    {
        var root = new SceneObject("EndCard", parent);
        root.AddComponent<LayoutRect>().Fill();
        var cardAnimator = root.AddComponent<Animator>();
        cardAnimator.Controller = CardAnimations();

        // Everything visible sits under "Content", which starts at scale zero until an opening animation shows it.
        var content = new SceneObject("Content", root);
        content.AddComponent<LayoutRect>().Fill();
        content.AddComponent<EndCardSetScale>();

        var background = new SceneObject("Background", content);
        background.AddComponent<LayoutRect>().Fill();
        var backgroundImage = background.AddComponent<RawImage>();

        var screenButton = new SceneObject("ScreenCTAButton", content);
        screenButton.AddComponent<LayoutRect>().Fill();
        screenButton.AddComponent<RawImage>().Color = Color.Clear;
        var screenCta = screenButton.AddComponent<Button>();

        var iconMask = new SceneObject("IconMask", content);
        var iconMaskRect = iconMask.AddComponent<LayoutRect>();
        var mask = iconMask.AddComponent<Mask>();
        mask.CornerRadius = 64f;
        mask.ShowMaskGraphic = false;
        var icon = new SceneObject("Icon", iconMask);
        var iconRect = icon.AddComponent<LayoutRect>();
        var iconImage = icon.AddComponent<RawImage>();

        var description = new SceneObject("Description", content);
        var descriptionRect = description.AddComponent<LayoutRect>();
        descriptionRect.SizeDelta = new Vector2(920, 320);
        var descriptionText = description.AddComponent<UIText>();
        descriptionText.Alignment = TextAnchor.MiddleCenter;
        descriptionText.Wrap = true;
        descriptionText.PointerTarget = false;

        var ctaObject = new SceneObject("CTAButton", content);
        var buttonRect = ctaObject.AddComponent<LayoutRect>();
        buttonRect.SizeDelta = new Vector2(600, 200);
        ctaObject.AddComponent<UIGroup>();
        var buttonImage = ctaObject.AddComponent<RawImage>();
        var cta = ctaObject.AddComponent<Button>();
        var buttonAnimator = ctaObject.AddComponent<Animator>();
        buttonAnimator.Controller = ButtonAnimations();
        var caption = new SceneObject("Caption", ctaObject);
        caption.AddComponent<LayoutRect>().Fill(12f);
        var captionText = caption.AddComponent<UIText>();
        captionText.Alignment = TextAnchor.MiddleCenter;
        captionText.PointerTarget = false;

        var c = root.AddComponent<EndCardController>();
        c._backgroundImage = backgroundImage;
        c._CTAButton = cta;
        c._ScreenCTAButton = screenCta;
        c._CTAButtonTextText = captionText;
        c._EndCardDescriptionTextText = descriptionText;
        c._maskIcon = mask;
        c._iconRect = iconRect;
        c._iconRectMask = iconMaskRect;
        c._descriptionRect = descriptionRect;
        c._buttonRect = buttonRect;
        c._CTAButtonAnimator = buttonAnimator;
        c._endCardAnimator = cardAnimator;
        c._iconImage = iconImage;
        c._CTAButtonImage = buttonImage;
        return c;
    }

    /// <summary>
    /// Gives the card's canvas the game's three designs: the card's portrait values on a 1080 x 1920
    /// design, its landscape values on a 1920 x 1080 one (its type a third larger on a wide screen than
    /// on the portrait design stretched across it), and on a screen too small for either a banner
    /// design on which the call to action stays and the icon and description, which cannot fit, are
    /// dropped. <paramref name="toast"/>, on the same canvas, moves to the top on a wide screen and a
    /// banner, where the button sits low and the wobbling button reached into it.
    /// </summary>
    public static OrientationLayout FitToScreenShapes(SceneObject canvas, EndCardController card, AdHostStoreToast? toast = null)
    {
        var layout = canvas.AddComponent<OrientationLayout>();
        layout.portraitReference = OrientationLayout.PortraitDesign;
        layout.landscapeReference = OrientationLayout.LandscapeDesign;
        layout.bannerReference = OrientationLayout.BannerDesign;
        layout.hiddenInBanner.Add(card._iconRectMask!.SceneObject);
        layout.hiddenInBanner.Add(card._descriptionRect!.SceneObject);
        if (toast != null)
        {
            var rect = toast.GetComponent<LayoutRect>()!;
            var portrait = RectPose.Of(rect);
            var top = portrait with { AnchorMin = new(0.5f, 1f), AnchorMax = new(0.5f, 1f), Pivot = new(0.5f, 1f), AnchoredPosition = new(0f, -16f) };
            layout.Add(rect, top, top with { SizeDelta = new(700, 170) });
        }
        return layout;
    }

    /// <summary>The section of the settings file that holds the card's settings.</summary>
    public const string SettingsSection = "EndCardController";

    /// <summary>
    /// The card's pictures, painted in code; every other setting of the shipped card is in the
    /// settings file's <see cref="SettingsSection"/> section.
    /// </summary>
    public static void ApplyPictures(EndCardController c)
    {
        c._backgroundTexture = EndCardArt.Background();
        c._iconTexture = EndCardArt.Icon();
        c._buttonTexture = EndCardArt.Button();
    }

    /// <summary>
    /// The pictures the settings name in place of the painted ones (<c>_backgroundImageFile</c>,
    /// <c>_iconImageFile</c>); <paramref name="resolve"/> turns a name into a path, relative to the
    /// settings file. Call after the settings are applied; the loader has already checked the files.
    /// </summary>
    public static void ApplyPictureFiles(EndCardController c, Func<string, string> resolve)
    {
        if (c._backgroundImageFile.Length > 0) c._backgroundTexture = PngImage.Load(resolve(c._backgroundImageFile));
        if (c._iconImageFile.Length > 0) c._iconTexture = PngImage.Load(resolve(c._iconImageFile));
    }

    // ---- animations ----

    private const float OpenSeconds = 0.45f;

    /// <summary>
    /// The card's animator: one state per opening, entered when its bool goes on. Each brings
    /// "Content" to full scale; the slides move its anchor box in from one side of the screen.
    /// </summary>
    public static AnimatorController CardAnimations()
    {
        var ac = new AnimatorController("EndCard");
        ac.AddBool("Scale").AddBool("LeftToRight").AddBool("RightToLeft").AddBool("BottomToTop").AddBool("TopToBottom").AddBool("TEST");
        ac.AddState("Hidden");

        var scale = new AnimationClip("Scale").Add("Content", AnimatedProperty.LocalScaleUniform,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(OpenSeconds * 0.7f, 1.08f), new Keyframe(OpenSeconds, 1f)));
        Enter(ac, "Scale", scale);
        Enter(ac, "LeftToRight", Slide("LeftToRight", horizontal: true, from: -1f));
        Enter(ac, "RightToLeft", Slide("RightToLeft", horizontal: true, from: 1f));
        Enter(ac, "BottomToTop", Slide("BottomToTop", horizontal: false, from: -1f));
        Enter(ac, "TopToBottom", Slide("TopToBottom", horizontal: false, from: 1f));
        Enter(ac, "TEST", new AnimationClip("TEST").Add("Content", AnimatedProperty.LocalScaleUniform, AnimationCurve.Constant(0f, 0.01f, 1f)));
        return ac;
    }

    private static AnimationClip Slide(string name, bool horizontal, float from)
    {
        var min = horizontal ? AnimatedProperty.AnchorMinX : AnimatedProperty.AnchorMinY;
        var max = horizontal ? AnimatedProperty.AnchorMaxX : AnimatedProperty.AnchorMaxY;
        return new AnimationClip(name)
            .Add("Content", AnimatedProperty.LocalScaleUniform, AnimationCurve.Constant(0f, OpenSeconds, 1f))
            .Add("Content", min, EaseOut(from, 0f))
            .Add("Content", max, EaseOut(from + 1f, 1f));
    }

    /// <summary>A fast start that settles: the slope at the start is twice the average, flat at the end.</summary>
    private static AnimationCurve EaseOut(float from, float to)
    {
        float slope = 2f * (to - from) / OpenSeconds;
        return new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(OpenSeconds, to, 0f, 0f));
    }

    /// <summary>The CTA button's animator: an idle state and a looping state per animation.</summary>
    public static AnimatorController ButtonAnimations()
    {
        var ac = new AnimatorController("CTAButton");
        ac.AddBool("Scale").AddBool("Wobble").AddBool("Opacity");
        ac.AddState("Idle");

        var pulse = new AnimationClip("Scale") { Loop = true }.Add(AnimatedProperty.LocalScaleUniform, new AnimationCurve(
            new Keyframe(0f, 1f), new Keyframe(0.45f, 1.14f), new Keyframe(0.9f, 1f)));
        Enter(ac, "Scale", pulse);

        // A quick shake of the button, then a rest, over and over.
        var wobble = new AnimationClip("Wobble") { Loop = true }
            .Add(AnimatedProperty.LocalEulerZ, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.1f, 9f), new Keyframe(0.2f, -9f), new Keyframe(0.3f, 7f),
                new Keyframe(0.4f, -5f), new Keyframe(0.5f, 0f), new Keyframe(1.3f, 0f)))
            .Add(AnimatedProperty.LocalScaleUniform, new AnimationCurve(
                new Keyframe(0f, 1f), new Keyframe(0.25f, 1.08f), new Keyframe(0.5f, 1f), new Keyframe(1.3f, 1f)));
        Enter(ac, "Wobble", wobble);

        var opacity = new AnimationClip("Opacity") { Loop = true }.Add(AnimatedProperty.GroupAlpha, new AnimationCurve(
            new Keyframe(0f, 1f), new Keyframe(0.6f, 0.45f), new Keyframe(1.2f, 1f)));
        Enter(ac, "Opacity", opacity);
        return ac;
    }

    /// <summary>A state entered from any other when its bool of the same name goes on.</summary>
    private static void Enter(AnimatorController ac, string name, AnimationClip clip)
    {
        var s = ac.AddState(name, clip);
        ac.AddAnyStateTransition(s).When(name);
    }
}
