using System.Numerics;

namespace Slashline.Game.Scenes;

// Small presentation behaviours of the game scene's objects. None of them touches the game's rules.
public static partial class GameScene
{
    /// <summary>
    /// Hides an enemy's extra visual parts together with its body: when a hit hides the root's renderer,
    /// or, for a bomb, when its blast starts.
    /// </summary>
    public sealed class HideOnHit : Behaviour
    {
        public SceneObject? target;
        public ParticleSystem? burst;
        /// <summary>Shrink the "Cube" pieces to nothing over <see cref="ShrinkSeconds"/> once hit.</summary>
        public bool shrinkPieces;
        public const float ShrinkSeconds = 0.8f;
        private MeshRenderer? body;
        private float hitAt = -1f;
        private readonly List<(Transform piece, Vector3 scale)> pieces = new();

        protected override void OnFirstFrame() => body = GetComponent<MeshRenderer>();

        protected override void OnUpdate()
        {
            if (hitAt < 0f)
            {
                bool gone = (body != null && !body.Enabled) || (burst != null && burst.IsPlaying);
                if (!gone) return;
                hitAt = Time.GameTime;
                if (target != null && target.Exists) target.SetActive(false);
                if (body != null) body.Enabled = false;
                var o = SceneObject;
                for (int i = 0; i < o.ChildCount; i++)
                {
                    var child = o.GetChild(i);
                    // Its glowing eyes and lamps go out with it.
                    if (child.Name == "Light") child.SetActive(false);
                    else if (shrinkPieces && child.Name.Contains("Cube", StringComparison.Ordinal)) pieces.Add((child.Transform, child.Transform.LocalScale));
                }
                if (!shrinkPieces) { Enabled = false; return; }
            }
            float k = MathF.Max(0f, 1f - (Time.GameTime - hitAt) / ShrinkSeconds);
            foreach (var (piece, scale) in pieces) piece.LocalScale = scale * k;
            if (k <= 0f) Enabled = false;
        }
    }
}

public static partial class GameScene
{
    /// <summary>The pointer hint's hand swipes left and right, showing the drag (the hint itself blinks).</summary>
    public sealed class HintSwipe : Behaviour
    {
        public Transform? hand;
        public float swipeWidth = 220f;

        protected override void OnUpdate()
        {
            if (hand != null) hand.LocalPosition = new Vector3(MathF.Sin(Time.GameTime * 3f) * swipeWidth, 0f, 0f);
        }
    }

    /// <summary>
    /// Fades the pointer hint out while the player drags and back in once the pointer has been up for
    /// <see cref="idleSeconds"/>: a hand swiping over the track while the player is already slashing
    /// only hides the enemies. The hint stays active throughout; only its group's opacity changes.
    /// </summary>
    public sealed class HintWhileIdle : Behaviour
    {
        public float idleSeconds = 1.5f;
        public float fadeSeconds = 0.25f;
        private UIGroup? group;
        [RuntimeState] private float idle;

        protected override void OnFirstFrame() => group = GetComponent<UIGroup>();

        protected override void OnUpdate()
        {
            if (group == null) return;
            float dt = Time.DeltaTime;
            idle = Input.GetPointer(0) ? 0f : idle + dt;
            float goal = Input.GetPointer(0) ? 0f : idle >= idleSeconds ? 1f : group.Alpha;
            float step = fadeSeconds <= 0f ? 1f : dt / fadeSeconds;
            group.Alpha = goal > group.Alpha ? MathF.Min(goal, group.Alpha + step) : MathF.Max(goal, group.Alpha - step);
        }
    }

    /// <summary>Shows <see cref="target"/> each time this object becomes visible again (the clear screen's rays).</summary>
    public sealed class ShowOnEnter : Behaviour
    {
        public SceneObject? target;
        private int lastFrame = -10;

        protected override void OnUpdate()
        {
            int frame = Time.FrameCount;
            if (frame != lastFrame + 1 && target != null && target.Exists) target.SetActive(true);
            lastFrame = frame;
        }
    }

    /// <summary>Keeps a text's words equal to another's (a popup's shadow follows its text).</summary>
    public sealed class MirrorText : Behaviour
    {
        public TextGraphic? source;

        protected override void OnUpdate()
        {
            var own = GetComponent<UIText>();
            if (own != null && source != null && own.Text != source.PlainTextOrText()) own.Text = source.PlainTextOrText();
        }
    }
}

internal static class TextGraphicExtensions
{
    /// <summary>The words of a text without rich-text tags.</summary>
    public static string PlainTextOrText(this TextGraphic t) => t is RichText r ? r.PlainText : t.Text;
}
