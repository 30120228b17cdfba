/*
 * Launches a list of icons one by one along slightly scattered paths from Origin to Target. Start
 * reads both points from the marker rects, and the Play overloads may move Origin before starting
 * Launch. Launch resets each icon and hands it to its own Fly coroutine, so several can be in the
 * air together.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>Flies a handful of icons (gold, cash) from where a reward came from to its counter, one after another.</summary>
public class ImageFlow : GameBehaviour
{
    public RectTransform? canvas;
    public RectTransform? target, origin;
    public List<Image> entities = new();
    public float timeStep = 0.05f;
    public float duration = 0.8f;

    public Vector2 Target { get; set; }
    public Vector2 Origin { get; set; }
    public int AmountOfEntities => entities.Count;
    public float TimeStep => timeStep;

    protected override void Start()
    {
        if (target != null) Target = target.anchoredPosition;
        if (origin != null) Origin = origin.anchoredPosition;
    }

    public void Play() => Play((Action?)null);

    public void Play(Action? done) => StartCoroutine(Launch(done));

    public void Play(float x, float y, Action? done = null)
    {
        Origin = new Vector2(x, y);
        Play(done);
    }

    public void Play(Transform from, Action? done = null)
    {
        if (origin != null)
        {
            // Setting the marker's world position and reading back its anchored position turns a
            // world point into the units Origin uses; without a marker the previous Origin stays.
            origin.position = from.position;
            Origin = origin.anchoredPosition;
        }
        Play(done);
    }

    public void Play(Vector3 worldPosition, Action? done)
    {
        if (origin != null)
        {
            origin.position = worldPosition;
            Origin = origin.anchoredPosition;
        }
        Play(done);
    }

    IEnumerator Launch(Action? done)
    {
        var wait = new WaitForSeconds(timeStep);
        foreach (var icon in entities)
        {
            var r = icon.rectTransform;
            r.anchoredPosition = Origin;
            r.localScale = Vector3.Zero;
            icon.gameObject.SetActive(true);
            StartCoroutine(Fly(icon));
            yield return wait;
        }
        // Runs one timeStep after the last launch, not on landing: with the default 0.05 and 0.8
        // seconds the last icons are still flying.
        done?.Invoke();
    }

    IEnumerator Fly(Image icon)
    {
        var r = icon.rectTransform;
        var half = canvas == null ? Vector2.Zero : canvas.rect.size / 2f;
        var from = Origin + new Vector2(RandomSource.Range(-50f, 50f), RandomSource.Range(-50f, 50f));
        // Half the canvas size shifts Target, so a 1000 by 600 canvas adds (500, 300); Origin gets
        // no such shift.
        var to = Target + new Vector2(RandomSource.Range(-20f, 20f), RandomSource.Range(-20f, 20f)) + half;
        float peak = RandomSource.Range(0.8f, 1.2f);
        float spin = RandomSource.Range(-90f, 90f);
        for (float elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
        {
            float p = duration > 0 ? elapsed / duration : 1f;
            float e = Easing.Evaluate(Ease.SineInOut, p);
            r.anchoredPosition = Vector2.Lerp(from, to, e);
            r.localEulerAngles = new Vector3(0, 0, Mathf.Lerp(spin, 0f, e));
            // Grows over the first fifth, holds at peak, then shrinks over the last fifth: p = 0.1
            // and p = 0.9 both give half of peak.
            float s = p < 0.2f ? peak * 5f * p : p > 0.8f ? peak * 5f * (1f - p) : peak;
            r.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        icon.gameObject.SetActive(false);
    }
}
