/*
 * Lights or clears a badge and keeps the row of star badges in step with it. TakePositions
 * computes a base and a target position for each star, and SetActive moves the stars to one of the
 * two sets, at once or through SlideStars. Both sets must match badges in length, so SetActive and
 * the two position getters check this first and take the positions again when it differs.
 */
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The perfect badge: when lit, the three star badges slide 68 units left to make room for it at the
/// end of the row.
/// </summary>
public sealed class PerfectBadgeView : BadgeView
{
    public const float BADGE_SPACING = 135f;
    public const float SLIDE = 68f;

    public Transform[] badges = Array.Empty<Transform>();
    Vector3[] basePositions = Array.Empty<Vector3>();
    Vector3[] targetPositions = Array.Empty<Vector3>();

    protected override void Awake()
    {
        base.Awake();
        TakePositions();
    }

    // The inner badges may be given after creation (a scene builder sets them up after adding the view).
    void TakePositions()
    {
        basePositions = new Vector3[badges.Length];
        targetPositions = new Vector3[badges.Length];
        for (int i = 0; i < badges.Length; i++)
        {
            Vector3 p = badges[i].localPosition;
            // x comes from the index, not from where the star stands now, so taking positions
            // again after a slide does not shift the row. Three stars get bases -135, 0, 135 and
            // targets -203, -68, 67.
            basePositions[i] = new Vector3(-BADGE_SPACING + BADGE_SPACING * i, p.y, p.z);
            targetPositions[i] = basePositions[i] - new Vector3(SLIDE, 0f, 0f);
        }
    }

    public Vector3 TargetPosition(int i) { if (basePositions.Length != badges.Length) TakePositions(); return targetPositions[i]; }
    public Vector3 BasePosition(int i) { if (basePositions.Length != badges.Length) TakePositions(); return basePositions[i]; }

    public override void SetActive(bool value, bool animate)
    {
        if (basePositions.Length != badges.Length) TakePositions();
        if (value)
        {
            IsActive = true;
            particle?.SetActive(true);
            // A slide still running from an earlier call would go on moving the same stars
            // alongside the new one.
            StopAllCoroutines();
            if (animate && animator is not null)
            {
                // The animation shows the medal and slides the stars aside.
                if (image is not null) image.enabled = false;
                animator.enabled = true;
                StartCoroutine(SlideStars());
            }
            else
            {
                if (image is not null) image.enabled = true;
                for (int i = 0; i < badges.Length; i++) badges[i].localPosition = targetPositions[i];
            }
            if (image is not null) image.color = Color.white;
        }
        else
        {
            IsActive = false;
            // SlideStars also turns the image on, so a slide left running would show the badge
            // again on the next frame.
            StopAllCoroutines();
            particle?.SetActive(false);
            if (animator is not null) animator.enabled = false;
            if (image is not null) { image.enabled = false; image.color = deactiveColor; }
            if (icon is not null) icon.color = new Color(1f, 1f, 1f, 0f);
            for (int i = 0; i < badges.Length; i++) badges[i].localPosition = basePositions[i];
        }
    }

    System.Collections.IEnumerator SlideStars()
    {
        float t = 0f;
        while (t < POP_TIME)
        {
            // The first pass has t at 0 and leaves the image hidden as SetActive set it; it
            // appears once some time has passed.
            if (t > 0f && image is not null) image.enabled = true;
            float k = Mathf.SmoothStep(0f, 1f, t / POP_TIME);
            for (int i = 0; i < badges.Length; i++) badges[i].localPosition = Vector3.Lerp(basePositions[i], targetPositions[i], k);
            yield return null;
            // Unscaled time lets the slide finish while game time is stopped.
            t += Time.unscaledDeltaTime;
        }
        if (image is not null) image.enabled = true;
        // The loop ends when t reaches POP_TIME, so the last step drawn was short of the target;
        // this puts the stars exactly on it.
        for (int i = 0; i < badges.Length; i++) badges[i].localPosition = targetPositions[i];
    }

    /// <summary>Animation event: the lightning of a perfect game.</summary>
    public void PlayLightningSound() => GameUiSounds.LightningOneShot();
}
