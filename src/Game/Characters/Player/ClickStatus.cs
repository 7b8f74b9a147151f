/*
 * Counts the target changes its IInputHandler raises: the first is passed to ITouchHandler at once
 * and starts a coroutine, which watches the shared counter for a second and then resets it.
 */
using System.Collections;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// Tells a single press from a double one: the first press makes the boy walk at once, a second
/// press within <see cref="timeBetweenClicks"/> seconds makes him run.
/// </summary>
public sealed class ClickStatus : Component
{
    [RuntimeOnly] public int clickCounter;
    [RuntimeOnly] public float firstClickTime;
    [RuntimeOnly] public float timeBetweenClicks = 0.3f;

    [RuntimeOnly] public ITouchHandler touchHandler;
    [RuntimeOnly] public IInputHandler inputHandler;

    protected override void Start()
    {
        clickCounter = 0;
        firstClickTime = 0f;
        // Overwrites any value assigned before Start, so a different window must be set
        // afterwards.
        timeBetweenClicks = 0.3f;
        touchHandler = GetComponent<ITouchHandler>();
        inputHandler = GetComponent<IInputHandler>();
        if (inputHandler != null) inputHandler.OnTargetChange += SetCharacterStatusByClick;
    }

    protected override void OnDestroy()
    {
        if (inputHandler != null) inputHandler.OnTargetChange -= SetCharacterStatusByClick;
    }

    private void SetCharacterStatusByClick()
    {
        int old = clickCounter;
        clickCounter++;
        if (old == 0) touchHandler?.OnSingleTouch();
        // The counter stays above zero until the coroutine resets it, so two detections never
        // overlap.
        if (clickCounter == 1)
        {
            firstClickTime = Time.time;
            StartCoroutine(DoubleClickDetection());
        }
    }

    private IEnumerator DoubleClickDetection()
    {
        yield return Yielding.EndOfFrame;
        while (Time.time < firstClickTime + timeBetweenClicks)
        {
            // After a first press at 10.0, one at 10.2 is seen here and makes him run; one at 10.4
            // falls after the reset and counts as a new first press.
            if (clickCounter == 2)
            {
                touchHandler?.OnDoubleTouch();
                break;
            }
            yield return Yielding.EndOfFrame;
        }
        clickCounter = 0;
        firstClickTime = 0f;
    }
}
