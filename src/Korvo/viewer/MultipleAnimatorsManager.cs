using System.Collections;
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine.Animation;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Curves;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Routines;
using Korvo.Engine.UI;
using Tarsel.Config;

namespace Korvo.Viewer;

/// <summary>
/// The move player: any number of figures, each listed with its model type. A move shows exactly the
/// figures it lists and starts its state on them; the player loops the state and keeps the seek slider on
/// it, pops the controls in when something is selected and has the two stances of the workouts.
/// </summary>
public sealed class MultipleAnimatorsManager : AnimatorManagerBase
{
    public const string REST_STANCE = "Resting";
    public const string DEFAULT_STANCE = "kick01";

    /// <summary>Degrees the platform turns for the rest stance.</summary>
    public const float REST_TURN = 120f;

    /// <summary>The figures in a fixed order: index 0 is the trainee of the default stance, index 1 the one that rests.</summary>
    public AnimatorReference[] controlledAnimators = [];

    /// <summary>Hash of the current state's name; 0 while none was set.</summary>
    public int currentAnimationNameHash;

    /// <summary>The controls that pop in when a state is selected and go off screen with the stances.</summary>
    public RectTransform[] animationControlsTransforms = [];

    /// <summary>A factor over time for the pop-in: 1 is off screen, 0 fully in.</summary>
    public AnimationCurve popInCurve = new(new Keyframe(0f, 1f, 0f, -4.5f), new Keyframe(0.26f, -0.05f), new Keyframe(0.36f, 0f));

    /// <summary>The vertical offset that puts the controls off screen.</summary>
    public float outOffscreenoffset = -300f;

    public float inscreenPosition;

    public bool isShowingAnimatorControls;

    private Routine? _popIn;

    /// <summary>The part of the move that repeats (all of it while none is set); a new move clears it.</summary>
    public LoopSection Loop { get; } = new();

    /// <summary>The shown move's length in seconds (0 before one is shown).</summary>
    public float CurrentLength => currentAnimationNameHash != 0 && firstActive() is { } a ? a.GetCurrentAnimatorStateInfo(0).Length : 0f;

    /// <summary>Where the shown move is, 0 its start and 1 its end.</summary>
    public float CurrentNormalizedTime
    {
        get
        {
            var t = getNormalizedTime();
            return t > 1f ? t % 1f : t;
        }
    }

    /// <summary>One figure the player drives.</summary>
    public sealed class AnimatorReference
    {
        public AnimationModel modelType;
        public Animator? modelAnimator;
        public SkinnedMeshRenderer? skinnedRenderer;
        public int shirtMaterialIndex = 1;
        public Material? defaultShirtMat;
        public Material? invertedShirtMat;

        /// <summary>A reference for a figure built by <see cref="Figure.Create"/>.</summary>
        public static AnimatorReference For(Figure figure, AnimationModel type) => new()
        {
            modelType = type,
            modelAnimator = figure.Animator,
            skinnedRenderer = figure.Renderer,
            shirtMaterialIndex = Figure.ShirtMaterialIndex,
            defaultShirtMat = figure.DefaultShirt,
            invertedShirtMat = figure.InvertedShirt,
        };

        /// <summary>Whether the figure's own object is active.</summary>
        public bool IsActive => modelAnimator is { } a && a.SceneObject.ActiveSelf;

        public void SetActive(bool active) => modelAnimator?.SceneObject.SetActive(active);
    }

    protected override void Awake()
    {
        base.Awake();
        isShowingAnimatorControls = false;
        inscreenPosition = 0f;
        placeControls(outOffscreenoffset);
    }

    protected override void LateUpdate()
    {
        if (getAnimatorSpeed() == 0f) return;
        var t = getNormalizedTime();
        if (t > 1f) t %= 1f;
        var kept = Loop.Keep(t);
        if (kept != getNormalizedTime()) setNormalizedTime(kept);
        t = kept;
        if (seekerSlider is not null) seekerSlider.NormalizedValue = t;
    }

    protected override void playAnimation(bool play)
    {
        var speed = play ? animationSpeed : 0f;
        foreach (var r in controlledAnimators)
            if (r.modelAnimator is not null) r.modelAnimator.Speed = speed;
    }

    protected override void setAnimatorSpeed(float speedfactor)
    {
        foreach (var r in controlledAnimators)
            if (r.modelAnimator is not null) r.modelAnimator.Speed = speedfactor;
    }

    protected override float getAnimatorSpeed() => firstActive() is { } a ? a.Speed : 1f;

    protected override float getNormalizedTime() => firstActive() is { } a ? a.GetCurrentAnimatorStateInfo(0).NormalizedTime : 0f;

    protected override void setNormalizedTime(float time)
    {
        if (currentAnimationNameHash == 0) return;
        foreach (var r in controlledAnimators)
            if (r.IsActive) r.modelAnimator!.Play(currentAnimationNameHash, 0, time);
    }

    /// <summary>Starts a state by name on every shown figure, plays it and pops the controls in.</summary>
    public override void SetAnimation(string stateName)
    {
        currentAnimationNameHash = Animator.StringToHash(stateName);
        Loop.Clear();
        foreach (var r in controlledAnimators)
            if (r.IsActive) r.modelAnimator!.Play(currentAnimationNameHash, 0, 0f);
        if (seekerSlider is not null) seekerSlider.NormalizedValue = 0f;
        if (!isPlaying) IsPlaying = true;
        if (!isShowingAnimatorControls)
        {
            isShowingAnimatorControls = true;
            StopRoutine(_popIn);
            _popIn = StartRoutine(popIn());
        }
    }

    /// <summary>Shows exactly the figures the move lists (an empty list changes none) from the move's view and starts its state.</summary>
    public override void SetAnimation(MoveData data)
    {
        UseView(data.viewTurn);
        var models = data.animatedModels;
        foreach (var r in controlledAnimators)
        {
            foreach (var model in models)
            {
                if (model == r.modelType)
                {
                    r.SetActive(true);
                    break;
                }
                r.SetActive(false);
            }
        }
        SetAnimation(data.animationName);
    }

    /// <summary>Shows only the figure at <paramref name="animatorIndex"/>.</summary>
    public void EnableOnlyAnimator(int animatorIndex)
    {
        for (var i = 0; i < controlledAnimators.Length; i++) controlledAnimators[i].SetActive(i == animatorIndex);
    }

    /// <summary>The trainee alone in the workout stance, paused, facing the default way, controls away.</summary>
    public void SetDefaultStance()
    {
        SetDefaultRotation();
        EnableOnlyAnimator(0);
        SetAnimation(DEFAULT_STANCE);
        IsPlaying = false;
        hideControls();
    }

    /// <summary>The second figure resting, the platform's world rotation 120 degrees about the world's up axis, playing, controls away.</summary>
    public void SetRestStance()
    {
        SetDefaultRotation();
        if (transformToRotate is not null) transformToRotate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, REST_TURN * MathF.PI / 180f);
        EnableOnlyAnimator(1);
        SetAnimation(REST_STANCE);
        hideControls();
    }

    public override void SouthPawModeUpdated()
    {
        base.SouthPawModeUpdated();
        foreach (var r in controlledAnimators)
        {
            if (r.skinnedRenderer is not { } renderer) continue;
            var shirt = Southpaw ? r.invertedShirtMat : r.defaultShirtMat;
            if (shirt is null) continue;
            var materials = renderer.Materials;
            if ((uint)r.shirtMaterialIndex >= (uint)materials.Length) continue;
            materials[r.shirtMaterialIndex] = shirt;
            renderer.Materials = materials;
        }
    }

    private Animator? firstActive()
    {
        foreach (var r in controlledAnimators)
            if (r.IsActive) return r.modelAnimator;
        return null;
    }

    private void hideControls()
    {
        StopRoutine(_popIn);
        _popIn = null;
        isShowingAnimatorControls = false;
        placeControls(outOffscreenoffset);
    }

    private IEnumerator popIn()
    {
        var time = 0f;
        var duration = popInCurve.Duration;
        while (duration > time)
        {
            time += Time.DeltaTime;
            placeControls(popInCurve.Evaluate(time) * outOffscreenoffset);
            yield return null;
        }
        _popIn = null;
    }

    private void placeControls(float offset)
    {
        foreach (var rt in animationControlsTransforms)
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, inscreenPosition + offset);
    }
}
