namespace Vessaro.Engine;

/// <summary>
/// The application as the game sees it: a request to quit, which the window host answers by closing,
/// and the pause and resume of the application when the window loses or regains the focus.
/// </summary>
public static class Application
{
    /// <summary>True once the game asked to quit.</summary>
    public static bool isQuitting { get; private set; }

    /// <summary>Raised when the game asks to quit; the window host closes its window.</summary>
    public static event Action? quitRequested;

    /// <summary>Raised with true when the application pauses (loses the focus) and false when it resumes.</summary>
    public static event Action<bool>? pauseChanged;

    public static void Quit()
    {
        isQuitting = true;
        quitRequested?.Invoke();
    }

    /// <summary>Called by the host when the focus changes.</summary>
    public static void NotifyPause(bool paused) => pauseChanged?.Invoke(paused);

    /// <summary>A new process: no quit asked, no listeners.</summary>
    public static void Reset()
    {
        isQuitting = false;
        quitRequested = null;
        pauseChanged = null;
    }
}
