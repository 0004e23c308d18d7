/*
 * Starts its fade unasked in Start, on the image Awake found on the same object, and destroys that
 * object when the loop ends.
 */
using System.Collections;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>Fades its image to transparent black over <see cref="fadeTime"/> of application time, then destroys its object.</summary>
public sealed class FadeOutDestroy : Component
{
    public float fadeTime = 0.5f;

    private Image? fadeImage;

    protected override void Awake() => fadeImage = GetComponent<Image>();

    protected override void Start() => StartRoutine(fadeOut());

    private IEnumerator fadeOut()
    {
        var from = fadeImage?.Color ?? Color.Clear;
        var elapsed = 0f;
        while (fadeTime > elapsed)
        {
            elapsed += Time.DeltaTime;
            // Without an image the loop only waits out the time. The clamp makes a last step past
            // fadeTime land exactly on clear.
            if (fadeImage is not null) fadeImage.Color = Color.Lerp(from, Color.Clear, Math.Clamp(elapsed / fadeTime, 0f, 1f));
            yield return null;
        }
        Game.Destroy(SceneObject);
    }
}
