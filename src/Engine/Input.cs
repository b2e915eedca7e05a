/*
 * Turns raw host input into a stable per-frame picture that game code can query. Feed methods only
 * change pending state; BeginFrame moves it into the current state, keeps the former one as
 * previous, and derives presses, releases, typed text, scroll and touches by comparing the two.
 * The order is feeds, BeginFrame, game queries, then EndFrame, which clears the key presses. Held
 * and Restore capture and reinstate the held keys, buttons and pointer for recordings. The static
 * Input class forwards to the current engine's instance.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float deltaTime;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>
/// Input as the game reads it. Hosts feed raw state (keys held, pointer position and buttons);
/// <see cref="BeginFrame"/> turns it into pressed / released-this-frame flags. Screen coordinates
/// are pixels with the origin at the bottom-left corner and y up.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Three views of the keys: feedHeld follows the host at once, held is fixed for the frame, and
    /// prevHeld is the frame before.
    /// </summary>
    private readonly HashSet<Key> held = new(), prevHeld = new(), feedHeld = new();
    /// <summary>
    /// Keys that went down since the last BeginFrame, remembered even if they were released again
    /// before it ran.
    /// </summary>
    private readonly HashSet<Key> pressedQueue = new();
    private readonly bool[] buttons = new bool[3], prevButtons = new bool[3], feedButtons = new bool[3];
    private readonly bool[] buttonPressQueue = new bool[3];
    private Vector2 feedMouse, mouse, prevMouse;
    private float feedScroll;
    private readonly List<Touch> touches = new();
    private readonly List<Touch> injectedTouches = new();
    private bool touchInjected;

    public bool multiTouchEnabled = true;

    private readonly System.Text.StringBuilder typedQueue = new();

    /// <summary>The text typed in this frame, empty when none.</summary>
    public string inputString { get; private set; } = "";

    public Vector2 mousePosition => mouse;
    public Vector2 mouseDelta => mouse - prevMouse;
    public float mouseScrollDelta { get; private set; }

    // --- Feed (hosts) ---

    /// <summary>Hears every feed while a recording runs.</summary>
    internal InputRecorder? recorder;

    public void FeedKey(Key k, bool down)
    {
        recorder?.Key(k, down);
        // Releasing leaves pressedQueue alone; that is how a tap shorter than a frame survives
        // until BeginFrame.
        if (down) { feedHeld.Add(k); pressedQueue.Add(k); }
        else feedHeld.Remove(k);
    }

    public void FeedMouse(Vector2 screenPos)
    {
        recorder?.Mouse(screenPos);
        feedMouse = screenPos;
    }

    public void FeedMouseButton(int button, bool down)
    {
        // Rejected before the recorder hears it, so a recording holds only buttons that took
        // effect.
        if (button < 0 || button > 2) return;
        recorder?.Button(button, down);
        feedButtons[button] = down;
        if (down) buttonPressQueue[button] = true;
    }

    public void FeedScroll(float amount)
    {
        recorder?.Scroll(amount);
        // Adds up, so several wheel events between two frames become one total.
        feedScroll += amount;
    }

    /// <summary>Characters typed since the last frame (text entry); they show in <see cref="inputString"/> next frame.</summary>
    public void FeedText(string typed)
    {
        recorder?.Text(typed);
        typedQueue.Append(typed);
    }

    public void FeedChar(int codePoint)
    {
        // Zero, surrogates and values past the Unicode range are dropped; ConvertFromUtf32 would
        // throw on the last two. Code points above FFFF append two chars.
        if (codePoint <= 0 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        var typed = char.ConvertFromUtf32(codePoint);
        recorder?.Text(typed);
        typedQueue.Append(typed);
    }

    /// <summary>Replace this frame's touches (a host with real multi-touch); the mouse stands in otherwise.</summary>
    public void FeedTouches(IEnumerable<Touch> t)
    {
        // The last feed before a frame wins; touches from separate calls are not merged.
        injectedTouches.Clear();
        injectedTouches.AddRange(t);
        touchInjected = true;
        recorder?.Touches(injectedTouches);
    }

    internal void BeginFrame(float unscaledDelta)
    {
        // The old held keys must be copied before held is refilled, or no change between frames
        // could be seen.
        prevHeld.Clear();
        foreach (var k in held) prevHeld.Add(k);
        held.Clear();
        foreach (var k in feedHeld) held.Add(k);
        // A key pressed and released between two frames still counts as pressed in the next one.
        foreach (var k in pressedQueue) if (!prevHeld.Contains(k)) pressedThisFrame.Add(k);
        pressedQueue.Clear();
        for (int i = 0; i < 3; i++)
        {
            prevButtons[i] = buttons[i];
            buttons[i] = feedButtons[i];
            // True only for a click that began and ended between two frames: the queue saw it go
            // down, yet the button is up both now and in the previous frame. Both the down and up
            // queries then answer true for this one frame.
            shortPress[i] = buttonPressQueue[i] && !buttons[i] && !prevButtons[i];
            buttonPressQueue[i] = false;
        }
        // No allocation in a frame where nothing was typed.
        inputString = typedQueue.Length == 0 ? "" : typedQueue.ToString();
        typedQueue.Clear();
        prevMouse = mouse;
        mouse = feedMouse;
        // Scroll is handed over and reset, so it lasts one frame, whereas the pointer position
        // stays until fed again.
        mouseScrollDelta = feedScroll;
        feedScroll = 0f;

        touches.Clear();
        // Injected touches serve a single frame; without a new feed, the next frame falls back to
        // the mouse.
        if (touchInjected)
        {
            touches.AddRange(injectedTouches);
            touchInjected = false;
            injectedTouches.Clear();
        }
        else if (buttons[0] || prevButtons[0] || shortPress[0])
        {
            // A left button held for three frames and then let go gives Began, then Moved or
            // Stationary twice, then Ended. A click shorter than a frame gives Began.
            var phase = buttons[0] && !prevButtons[0] ? TouchPhase.Began
                : !buttons[0] && prevButtons[0] ? TouchPhase.Ended
                : shortPress[0] ? TouchPhase.Began
                : mouse != prevMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            // A starting touch reports no movement, since the pointer's travel before the press is
            // not part of it.
            touches.Add(new Touch { fingerId = 0, position = mouse, deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : mouse - prevMouse, deltaTime = unscaledDelta, phase = phase, tapCount = 1 });
        }
    }

    internal (Key[] held, bool[] buttons, Vector2 mouse) Held()
    {
        var keys = new Key[held.Count];
        held.CopyTo(keys);
        // A hash set promises no order, so sorting makes equal sets of held keys give equal
        // arrays.
        Array.Sort(keys);
        // The buttons are cloned because BeginFrame overwrites the live array in place.
        return (keys, (bool[])buttons.Clone(), mouse);
    }

    /// <summary>Input as a recording found it: these keys and buttons held, the pointer here, nothing pressed this frame.</summary>
    internal void Restore(Key[] keys, bool[] down, Vector2 pointer)
    {
        held.Clear(); feedHeld.Clear(); prevHeld.Clear(); pressedQueue.Clear(); pressedThisFrame.Clear();
        // Filling the fed state as well keeps these keys held through the next BeginFrame, which
        // rebuilds held from it.
        foreach (var k in keys) { held.Add(k); feedHeld.Add(k); }
        // An array shorter than three leaves the remaining buttons up.
        for (int i = 0; i < 3; i++) { buttons[i] = feedButtons[i] = i < down.Length && down[i]; buttonPressQueue[i] = false; }
        // Setting all three makes mouseDelta zero now, and in the next frame too if no pointer
        // move is fed.
        mouse = feedMouse = prevMouse = pointer;
        feedScroll = 0f;
        typedQueue.Clear();
        touchInjected = false;
    }

    /// <summary>
    /// Keys newly pressed for the current frame, including those already released; BeginFrame adds
    /// to it and only EndFrame or Restore empties it.
    /// </summary>
    private readonly HashSet<Key> pressedThisFrame = new();
    private readonly bool[] shortPress = new bool[3];

    internal void EndFrame() => pressedThisFrame.Clear();

    // --- Queries (game) ---

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => (held.Contains(k) && !prevHeld.Contains(k)) || pressedThisFrame.Contains(k);
    /// <summary>
    /// The second case covers a key tapped between frames: it was never in held, so its press and
    /// release both show in the same frame while GetKey stays false.
    /// </summary>
    public bool GetKeyUp(Key k) => !held.Contains(k) && (prevHeld.Contains(k) || pressedThisFrame.Contains(k));
    public bool anyKeyDown
    {
        get
        {
            if (pressedThisFrame.Count > 0) return true;
            foreach (var k in held) if (!prevHeld.Contains(k)) return true;
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    /// <summary>
    /// Button numbers outside 0 to 2 answer false here and in the two queries below, rather than
    /// throwing.
    /// </summary>
    public bool GetMouseButton(int b) => b >= 0 && b < 3 && buttons[b];
    /// <summary>Pressed this frame; a press and release that both fell between two frames counts too.</summary>
    public bool GetMouseButtonDown(int b) => b >= 0 && b < 3 && ((buttons[b] && !prevButtons[b]) || shortPress[b]);
    public bool GetMouseButtonUp(int b) => b >= 0 && b < 3 && ((!buttons[b] && prevButtons[b]) || shortPress[b]);

    /// <summary>
    /// Turning multi-touch off caps only this count; the touch list itself is unchanged.
    /// </summary>
    public int touchCount => multiTouchEnabled ? touches.Count : Math.Min(1, touches.Count);
    public Touch GetTouch(int i) => touches[i];
    public IReadOnlyList<Touch> Touches => touches;
}

/// <summary>Static view of the current engine's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every call, so queries follow whichever engine is current at that moment.
    /// </summary>
    private static InputState I => GameEngine.Require().Input;
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => I.GetKeyUp(k);
    public static bool anyKeyDown => I.anyKeyDown;
    public static bool GetMouseButton(int b) => I.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => I.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => I.GetMouseButtonUp(b);
    public static string inputString => I.inputString;
    public static Vector2 mousePosition => I.mousePosition;
    public static float mouseScrollDelta => I.mouseScrollDelta;
    public static int touchCount => I.touchCount;
    public static Touch GetTouch(int i) => I.GetTouch(i);
    public static bool multiTouchEnabled { get => I.multiTouchEnabled; set => I.multiTouchEnabled = value; }
}
