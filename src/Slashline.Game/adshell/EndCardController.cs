using System.Collections;
using System.Numerics;
using Slashline.Game.Services;

namespace Slashline.Game.AdShell;

/// <summary>
/// The end card: background, the full game's icon, a description and a call-to-action button, laid
/// out for portrait or landscape from designer settings that are also published to the ad host's
/// customisation panel. It lays itself out before its first frame and again whenever the screen
/// turns; <see cref="OpenEndCard"/> starts its animations, wires the presses and reports to the host.
/// The card opens once per ad: a second opening (a double click, the timed opening after a tap)
/// does nothing, so the host hears "game ended" once and each press installs once. Its buttons take
/// presses only once the card has finished opening, so a double tap on the way in cannot install.
/// Non-public settings are internal so that scene builders can assemble the card in code.
/// </summary>
public class EndCardController : Behaviour
{
    // ---- published settings ----

    [Section("TESTING")]
    [PanelSetting("TESTING", "TESTING", 1)]
    public bool alwaysShowEndcardTESTING;

    [Section("End Card Settings")]
    [DesignerField, PanelSetting("Background Color", "End Card Settings", 0)]
    internal Color _backgroundColor = new(0, 0, 0, 0);
    [DesignerField, PanelSetting("Background Image", "End Card Settings", 1)]
    internal Texture? _backgroundTexture;
    [DesignerField, PanelSetting("Icon Image", "End Card Settings", 2)]
    internal Texture? _iconTexture;
    [DesignerField, ImageFile, PanelSetting("Background Image File", "End Card Settings", 1)]
    [Tooltip("A PNG picture for the background, relative to the settings file; empty keeps the background painted in code.")]
    internal string _backgroundImageFile = "";
    [DesignerField, ImageFile, PanelSetting("Icon Image File", "End Card Settings", 2)]
    [Tooltip("A PNG picture for the full game's icon (square), relative to the settings file; empty keeps the icon painted in code.")]
    internal string _iconImageFile = "";
    [DesignerField, PanelSetting("Icon Color", "End Card Settings", 3)]
    internal Color _iconColor = new(1, 1, 1, 1);
    [DesignerField, PanelSetting("CTA Button Image", "End Card Settings", 4)]
    internal Texture? _buttonTexture;
    [DesignerField, PanelSetting("CTA Button Color", "End Card Settings", 5)]
    internal Color _buttonColor = new(1, 1, 1, 1);
    [DesignerField, MultiLine(3, 5), PanelSetting("Description Text", "End Card Settings", 6)]
    internal string _endCardDescriptionText = "An awesome description\nof my awesome game!";
    [DesignerField, MultiLine(1, 2), PanelSetting("CTA Text", "End Card Settings", 7)]
    internal string _CTAButtonText = "Download\nNow!";
    [DesignerField, PanelSetting("Use Best Fit CTA", "End Card Settings", 8)]
    internal bool _useBestFitOnCTA;
    [DesignerField, PanelSetting("CTA Font Color", "End Card Settings", 9)]
    internal Color _CTAFontColor = new(1, 1, 1, 1);
    [DesignerField, PanelSetting("Description Font Color", "End Card Settings", 10)]
    internal Color _descriptionFontColor = new(1, 1, 1, 1);
    [DesignerField, PanelSetting("CTA Font", "End Card Settings", 11)]
    internal Font? _CTAFont;
    [DesignerField, PanelSetting("Description Font", "End Card Settings", 12)]
    internal Font? _descriptionFont;

    [Section("End Card Settings Portrait")]
    [DesignerField, Limits(10, 100), Step(1), PanelSetting("CTA Text Size", "End Card Settings Portrait", 1)]
    internal int _CTAFontSize = 10;
    [DesignerField, Limits(10, 100), Step(1), PanelSetting("Description Text Size", "End Card Settings Portrait", 1)]
    internal int _descriptionFontSize = 10;
    [DesignerField, PanelSetting("Center Description Horizontally", "End Card Settings Portrait", 0)]
    internal bool _centerDescriptionX;
    [DesignerField, PanelSetting("Center Description Vertically", "End Card Settings Portrait", 0)]
    internal bool _centerDescriptionY;
    [DesignerField, PanelSetting("Center Button Horizontally", "End Card Settings Portrait", 0)]
    internal bool _centerButtonX;
    [DesignerField, PanelSetting("Center Button Vertically", "End Card Settings Portrait", 0)]
    internal bool _centerButtonY;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Description Position X", "End Card Settings Portrait", 1)]
    internal float _descriptionPositionX = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Description Position Y", "End Card Settings Portrait", 1)]
    internal float _descriptionPositionY = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Button Position X", "End Card Settings Portrait", 1)]
    internal float _buttonPositionX = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Button Position Y", "End Card Settings Portrait", 1)]
    internal float _buttonPositionY = 0.5f;

    [Section("End Card Settings Landscape")]
    [DesignerField, Limits(10, 100), Step(1), PanelSetting("CTA Text Size", "End Card Settings Landscape", 1)]
    internal int _CTAFontSizeLandscape = 10;
    [DesignerField, Limits(10, 100), Step(1), PanelSetting("Description Text Size", "End Card Settings Landscape", 1)]
    internal int _descriptionFontSizeLandscape = 10;
    [DesignerField, PanelSetting("Center Description Horizontally", "End Card Settings Landscape", 0)]
    internal bool _centerDescriptionXLandscape;
    [DesignerField, PanelSetting("Center Description Vertically", "End Card Settings Landscape", 0)]
    internal bool _centerDescriptionYLandscape;
    [DesignerField, PanelSetting("Center Button Horizontally", "End Card Settings Landscape", 0)]
    internal bool _centerButtonXLandscape;
    [DesignerField, PanelSetting("Center Button Vertically", "End Card Settings Landscape", 0)]
    internal bool _centerButtonYLandscape;
    /// <summary>Counted from the right edge: 0 puts the description against the right side.</summary>
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Description Position X", "End Card Settings Landscape", 1)]
    internal float _descriptionPositionXLandscape = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Description Position Y", "End Card Settings Landscape", 1)]
    internal float _descriptionPositionYLandscape = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Button Position X", "End Card Settings Landscape", 1)]
    internal float _buttonPositionXLandscape = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Button Position Y", "End Card Settings Landscape", 1)]
    internal float _buttonPositionYLandscape = 0.5f;

    [Section("Portrait Icon Settings")]
    [DesignerField, PanelSetting("Center Icon Horizontally", "Portrait Icon Settings", 0)]
    internal bool _centerIconX;
    [DesignerField, PanelSetting("Center Icon Vertically", "Portrait Icon Settings", 0)]
    internal bool _centerIconY;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("X Position", "Portrait Icon Settings", 1)]
    internal float _iconPositionX = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Y Position", "Portrait Icon Settings", 2)]
    internal float _iconPositionY = 0.5f;
    [DesignerField, Limits(0.1f, 1), Step(0.05f), PanelSetting("Icon Size", "Portrait Icon Settings", 3)]
    internal float _iconSize = 0.5f;
    [DesignerField, PanelSetting("Round edges", "Portrait Icon Settings", 3)]
    internal bool _roundEdgesOnIcon;

    [Section("Landscape Icon Settings")]
    [DesignerField, PanelSetting("Center Icon Horizontally", "Landscape Icon Settings", 0)]
    internal bool _centerIconXLandscape;
    [DesignerField, PanelSetting("Center Icon Vertically", "Landscape Icon Settings", 0)]
    internal bool _centerIconYLandscape;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("X Position", "Landscape Icon Settings", 1)]
    internal float _iconPositionXLandscape = 0.5f;
    [DesignerField, Limits(0, 1), Step(0.05f), PanelSetting("Y Position", "Landscape Icon Settings", 2)]
    internal float _iconPositionYLandscape = 0.5f;
    [DesignerField, Limits(0.1f, 1), Step(0.05f), PanelSetting("Icon Size", "Landscape Icon Settings", 3)]
    internal float _iconSizeLandscape = 0.5f;
    [DesignerField, PanelSetting("Round edges", "Landscape Icon Settings", 3)]
    internal bool _roundEdgesOnIconLandscape;

    [Section("Store Links")]
    [DesignerField, StoreLink, PanelSetting("iOS Store Link", "Store Links", 0)]
    [Tooltip("The full game's App Store address, handed to the host on every call to action; empty lets the host choose.")]
    internal string _iosStoreLink = "";
    [DesignerField, StoreLink, PanelSetting("Android Store Link", "Store Links", 1)]
    [Tooltip("The full game's Play Store address, handed to the host on every call to action; empty lets the host choose.")]
    internal string _androidStoreLink = "";

    [Section("Clickable Options")]
    [DesignerField, PanelSetting("Clickable Option", "Clickable Options", 3)]
    internal EndCardClickableOptionsType _endCardClickableOptions = EndCardClickableOptionsType.CTAButtonOnly;

    [Section("Animation settings")]
    [DesignerField, PanelSetting("Button animation", "Animation settings", 3)]
    internal ButtonAnimationType _buttonAnimationType = ButtonAnimationType.None;
    [DesignerField, PanelSetting("Portrait animation", "Animation settings", 3)]
    internal EndCardPortraitAnimationType _endCardPortraitAnimationType = EndCardPortraitAnimationType.None;
    [DesignerField, PanelSetting("Landscape animation", "Animation settings", 3)]
    internal EndCardLandscapeAnimationType _endCardLandscapeAnimationType = EndCardLandscapeAnimationType.None;

    // ---- the parts of the card (designer references, not published) ----

    [Section("Parts")]
    [DesignerField] internal RawImage? _backgroundImage;
    [DesignerField] internal Button? _CTAButton;
    [DesignerField] internal Button? _ScreenCTAButton;
    [DesignerField] internal UIText? _CTAButtonTextText;
    [DesignerField] internal UIText? _EndCardDescriptionTextText;
    [DesignerField] internal Mask? _maskIcon;
    [DesignerField] internal LayoutRect? _iconRect;
    [DesignerField] internal LayoutRect? _iconRectMask;
    [DesignerField] internal LayoutRect? _descriptionRect;
    [DesignerField] internal LayoutRect? _buttonRect;
    [DesignerField] internal Animator? _CTAButtonAnimator;
    [DesignerField] internal Animator? _endCardAnimator;
    [DesignerField] internal RawImage? _iconImage;
    [DesignerField] internal RawImage? _CTAButtonImage;

    // ---- run-time state ----

    [RuntimeState] private int _CTAButtonAnimationScale;
    [RuntimeState] private int _CTAButtonAnimationWobble;
    [RuntimeState] private int _CTAButtonAnimationOpacity;
    [RuntimeState] private int _endCardAnimationScale;
    [RuntimeState] private int _endCardAnimationLeftToRight;
    [RuntimeState] private int _endCardAnimationRightToLeft;
    [RuntimeState] private int _endCardAnimationBottomToTop;
    [RuntimeState] private int _endCardAnimationTopToBottom;

    /// <summary>Raised when the card opens; designers may bind further callbacks.</summary>
    [RuntimeState] public DesignerEvent EndCardOpenedEvent = new();

    [RuntimeState] private float _iconSizeScaler = 500f;

    /// <summary>The registered end card (a destroyed one counts as none).</summary>
    public static EndCardController? Instance;

    [RuntimeState] private ScreenOrientationType _currentScreenType = ScreenOrientationType.Undefined;

    [RuntimeState] private bool _opened;

    /// <summary>
    /// Seconds from the opening before the call to action takes a press: longer than a double tap
    /// (the second tap of one on the clear screen's button lands where the CTA appears), and about
    /// when the shipped openings (0.45 s) come to rest. A longer opening animation is waited for as
    /// well: the button takes a press when it looks settled, not later, or a player's first tap on a
    /// card that looks ready is lost.
    /// </summary>
    public const float ReadSeconds = 0.5f;

    /// <summary>Whether the card has been opened (the ad has ended).</summary>
    public bool IsOpen => _opened;

    /// <summary>Whether the card's buttons take presses: opened, and done opening.</summary>
    public bool AcceptsPresses => _opened && _CTAButton!.Interactable;

    /// <summary>The orientation the layout was last redone for.</summary>
    internal ScreenOrientationType CurrentScreenType => _currentScreenType;

    private static bool IsPortrait() => Screen.Width < Screen.Height;

    private static ScreenOrientationType _getCurrentScreenOrientationType =>
        IsPortrait() ? ScreenOrientationType.Portrait : ScreenOrientationType.Landscape;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        if (!CreateInstance()) return;
        _ScreenCTAButton!.SceneObject.SetActive(false);

        _CTAButtonAnimationScale = Animator.StringToHash("Scale");
        _CTAButtonAnimationWobble = Animator.StringToHash("Wobble");
        _CTAButtonAnimationOpacity = Animator.StringToHash("Opacity");
        _endCardAnimationScale = Animator.StringToHash("Scale");
        _endCardAnimationLeftToRight = Animator.StringToHash("LeftToRight");
        _endCardAnimationRightToLeft = Animator.StringToHash("RightToLeft");
        _endCardAnimationBottomToTop = Animator.StringToHash("BottomToTop");
        _endCardAnimationTopToBottom = Animator.StringToHash("TopToBottom");

        if (alwaysShowEndcardTESTING) _endCardAnimator!.SetBool("TEST", true);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Registers this card; a second card warns and removes itself, so one live card stays registered.</summary>
    private bool CreateInstance()
    {
        if (Instance == null || !Instance.Exists)
        {
            Instance = this;
            return true;
        }
        Log.Warning("There are 2 instances of EndCardController on the " + SceneObject.Name + " object. Destroying...");
        Enabled = false;
        SceneObject.Destroy(this);
        return false;
    }

    protected override void OnFirstFrame() => ApplyLayout();

    /// <summary>
    /// Applies the settings again to the card as it stands (new values from a reload of the settings
    /// file while the card is open): the whole layout now, and the orientation's part next frame.
    /// </summary>
    public void Relayout()
    {
        ApplyLayout();
        _currentScreenType = ScreenOrientationType.Undefined;
    }

    private void ApplyLayout()
    {
        SetBackgroundImage();
        SetBackgroundColor();
        SetText();
        SetMask();
        SetFontSize();
        SetIconSize();
        SetPositionIcon();
        SetFontColor();
        SetPositionDescriptionText();
        SetFont();
        SetCTAButtonPosition();
        SetBestFitCTA();
        SetIconImage();
        SetIconColor();
        SetCTAButtonImage();
        SetCTAButtonColor();
    }

    protected override void OnUpdate()
    {
        var now = _getCurrentScreenOrientationType;
        if (now == _currentScreenType) return;
        _currentScreenType = now;
        SetCTAButtonPosition();
        SetFontSize();
        SetPositionIcon();
        SetPositionDescriptionText();
    }

    // ---- layout ----

    private void SetBackgroundImage() => _backgroundImage!.Texture = _backgroundTexture;

    private void SetBackgroundColor() => _backgroundImage!.Color = _backgroundColor;

    private void SetText()
    {
        _CTAButtonTextText!.Text = _CTAButtonText;
        _EndCardDescriptionTextText!.Text = _endCardDescriptionText;
    }

    private void SetMask() => _maskIcon!.Enabled = IsPortrait() ? _roundEdgesOnIcon : _roundEdgesOnIconLandscape;

    private void SetFontSize()
    {
        bool portrait = IsPortrait();
        _CTAButtonTextText!.FontSize = portrait ? _CTAFontSize : _CTAFontSizeLandscape;
        _EndCardDescriptionTextText!.FontSize = portrait ? _descriptionFontSize : _descriptionFontSizeLandscape;
    }

    private void SetIconSize()
    {
        float s = (IsPortrait() ? _iconSize : _iconSizeLandscape) * _iconSizeScaler;
        _iconRect!.SizeDelta = new Vector2(s, s);
        _iconRectMask!.SizeDelta = new Vector2(s, s);
    }

    private void SetPositionIcon()
    {
        if (IsPortrait())
            Place(_iconRectMask!, _centerIconX ? 0.5f : _iconPositionX, _centerIconY ? 0.5f : _iconPositionY);
        else
            Place(_iconRectMask!, _centerIconXLandscape ? 0.5f : _iconPositionXLandscape, _centerIconYLandscape ? 0.5f : _iconPositionYLandscape);
    }

    private void SetFontColor()
    {
        _CTAButtonTextText!.Color = _CTAFontColor;
        _EndCardDescriptionTextText!.Color = _descriptionFontColor;
    }

    private void SetPositionDescriptionText()
    {
        if (IsPortrait())
            Place(_descriptionRect!, _centerDescriptionX ? 0.5f : _descriptionPositionX, _centerDescriptionY ? 0.5f : _descriptionPositionY);
        else
            // Landscape x is counted from the right edge.
            Place(_descriptionRect!, _centerDescriptionXLandscape ? 0.5f : MathF.Abs(_descriptionPositionXLandscape - 1f),
                _centerDescriptionYLandscape ? 0.5f : _descriptionPositionYLandscape);
    }

    private void SetFont()
    {
        if (_CTAFont != null) _CTAButtonTextText!.Font = _CTAFont;
        if (_descriptionFont != null) _EndCardDescriptionTextText!.Font = _descriptionFont;
    }

    private void SetCTAButtonPosition()
    {
        if (IsPortrait())
            Place(_buttonRect!, _centerButtonX ? 0.5f : _buttonPositionX, _centerButtonY ? 0.5f : _buttonPositionY);
        else
            Place(_buttonRect!, _centerButtonXLandscape ? 0.5f : _buttonPositionXLandscape, _centerButtonYLandscape ? 0.5f : _buttonPositionYLandscape);
    }

    private void SetBestFitCTA() => _CTAButtonTextText!.BestFit = _useBestFitOnCTA;

    private void SetIconImage() => _iconImage!.Texture = _iconTexture;

    private void SetIconColor() => _iconImage!.Color = _iconColor;

    private void SetCTAButtonImage() => _CTAButtonImage!.Texture = _buttonTexture;

    private void SetCTAButtonColor() => _CTAButtonImage!.Color = _buttonColor;

    /// <summary>Pins the element's anchor box and pivot to the point (x, y) of its parent.</summary>
    private static void Place(LayoutRect rect, float x, float y)
    {
        var p = new Vector2(x, y);
        rect.AnchorMin = p;
        rect.AnchorMax = p;
        rect.Pivot = p;
    }

    // ---- opening and the call to action ----

    /// <summary>Opens the card: wires the presses, starts the animations and reports to the ad host.</summary>
    public void OpenEndCard()
    {
        if (_opened) return;
        _opened = true;
        SetClickableOptions();
        EndCardOpenedEvent.Raise();
        SetButtonAnimation();
        SetEndCardAnimationType();
        AdHost.Current.LogEvent("Triggered open endcard", 1);
        EndGame();
    }

    /// <summary>
    /// Asks the ad host to install the full game, with the store links the settings give (absent when
    /// empty: the host's own). The card itself stays as it is.
    /// </summary>
    public void ClickCTA() => AdHost.Current.InstallFullGame(Link(_iosStoreLink), Link(_androidStoreLink));

    private static string? Link(string link) => string.IsNullOrEmpty(link) ? null : link;

    private void SetClickableOptions()
    {
        _ScreenCTAButton!.SceneObject.SetActive(false);
        // Deaf until the card is open and readable (see ReadSeconds); a press held from before stays deaf.
        Disarm(_CTAButton!);
        Disarm(_ScreenCTAButton);
        StartRoutine(ArmWhenOpened());
        _CTAButton!.OnClick.AddListener(ClickCTA);
        switch (_endCardClickableOptions)
        {
            case EndCardClickableOptionsType.Fullscreen:
                _ScreenCTAButton.SceneObject.SetActive(true);
                _ScreenCTAButton.OnClick.AddListener(ClickCTA);
                break;
            case EndCardClickableOptionsType.FireAppStoreClickOnShow:
                EndCardOpenedEvent.AddListener(ClickCTA);
                break;
        }
    }

    private static void Disarm(Button b)
    {
        b.Interactable = false;
        // The card is sliding or scaling in meanwhile: no grey flash of a disabled button.
        b.DisabledTint = Color.White;
    }

    private IEnumerator ArmWhenOpened()
    {
        yield return new WaitSeconds(ReadSeconds);
        // The opening animation may be longer than the wait: its state plays to its end first.
        while (_endCardAnimator!.NormalizedTime < 1f)
            yield return null;
        _CTAButton!.Interactable = true;
        _ScreenCTAButton!.Interactable = true;
    }

    private void SetButtonAnimation()
    {
        switch (_buttonAnimationType)
        {
            case ButtonAnimationType.Wobble: _CTAButtonAnimator!.SetBool(_CTAButtonAnimationWobble, true); break;
            case ButtonAnimationType.Scale: _CTAButtonAnimator!.SetBool(_CTAButtonAnimationScale, true); break;
            case ButtonAnimationType.Opacity: _CTAButtonAnimator!.SetBool(_CTAButtonAnimationOpacity, true); break;
        }
    }

    private void SetEndCardAnimationType()
    {
        if (alwaysShowEndcardTESTING) return;
        if (IsPortrait())
        {
            switch (_endCardPortraitAnimationType)
            {
                case EndCardPortraitAnimationType.SlideTopToBottom: _endCardAnimator!.SetBool(_endCardAnimationTopToBottom, true); break;
                case EndCardPortraitAnimationType.SlideBottomToTop: _endCardAnimator!.SetBool(_endCardAnimationBottomToTop, true); break;
                case EndCardPortraitAnimationType.Scale: _endCardAnimator!.SetBool(_endCardAnimationScale, true); break;
            }
        }
        else
        {
            switch (_endCardLandscapeAnimationType)
            {
                case EndCardLandscapeAnimationType.SlideLeftToRight: _endCardAnimator!.SetBool(_endCardAnimationLeftToRight, true); break;
                case EndCardLandscapeAnimationType.SlideRightToLeft: _endCardAnimator!.SetBool(_endCardAnimationRightToLeft, true); break;
                case EndCardLandscapeAnimationType.Scale: _endCardAnimator!.SetBool(_endCardAnimationScale, true); break;
            }
        }
    }

    private void EndGame() => AdHost.Current.GameEnded(null);
}
