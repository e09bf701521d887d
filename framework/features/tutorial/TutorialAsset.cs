using System.Numerics;

namespace tevro;

/// <summary>
/// Every tutorial of the game and one flat list of all their steps; a tutorial's steps are the entries
/// carrying its id, in list order.
/// </summary>
public class TutorialAsset : SingletonScriptObject<TutorialAsset>
{
    public List<TutorialDetail> tutorials = new();
    public List<TutorialStep> steps = new();

    public void Init()
    {
        tutorials ??= new();
        steps ??= new();
        tutorials.RemoveAll(t => t is null);
        steps.RemoveAll(s => s is null);
    }

    /// <summary>How many tutorials the asset defines; 0 when it is missing.</summary>
    public static int TutorialCount => Ins?.tutorials.Count ?? 0;

    /// <summary>Whether <paramref name="finishedCount"/> finished tutorials are all of them; true for an asset without tutorials.</summary>
    public static bool AreAllFinished(int finishedCount) => finishedCount >= TutorialCount;

    public TutorialDetail? FindTutorial(int id) => tutorials.Find(t => t.id == id);

    /// <summary>A new list of the tutorial's steps in asset order.</summary>
    public List<TutorialStep> FindSteps(int tutorialId) => steps.FindAll(s => s.tutorialId == tutorialId);

    public TutorialStep? FindStep(int stepId) => steps.Find(s => s.id == stepId);

    /// <summary>The first tutorial that waits for <paramref name="tutorialId"/> to be finished.</summary>
    public TutorialDetail? FindTutorialDependOn(int tutorialId) => tutorials.Find(t => t.dependOnTutorial == tutorialId);
}

/// <summary>A tutorial: how it may be left, what it waits for, and the templates of its dialog and instruction line.</summary>
[Serializable]
public class TutorialDetail : BaseData
{
    public bool allowSkip;
    public bool resetOnSkip;
    public bool nonForce;
    public int dependOnTutorial = -1;
    /// <summary>Template name of the dialog of steps without their own; empty for none.</summary>
    public string defaultDialog = "";
    /// <summary>Template name of the instruction line; empty for none.</summary>
    public string defaultInstruction = "";
    public string trackingId = "";
    public bool drawTable;

    public TutorialDetail() { }
    public TutorialDetail(string name) : base(name) { }
}

/// <summary>One step of a tutorial: what it shows, where it points, and what ends it.</summary>
[Serializable]
public class TutorialStep : BaseData
{
    public int tutorialId;
    public float delayStart;
    public string dialogTitle = "";
    public string dialogContent = "";
    /// <summary>Template name of the step's own dialog; empty uses the tutorial's.</summary>
    public string customDialog = "";
    /// <summary>A "TXT_" key or plain text; empty shows no instruction.</summary>
    public string instruction = "";
    public string customInstruction = "";
    public bool showOverlay = true;
    public bool showHandFocus = true;
    public bool showMaskedFocus = true;
    public bool autoCloseStep;
    public float closeAfterSeconds;
    /// <summary>Clicks on the focused button the step takes; every click but the last enters it again.</summary>
    public int rewind;
    public bool saveStep;
    public bool autoNextStep = true;
    public int eventTrigger = -1;
    /// <summary>The game action that starts the next step once this one closed; -1 none.</summary>
    public int actionTrigger = -1;
    public bool latelyFocus;
    public float latelyDelay;
    public bool skipZoomIn;
    public bool overridePadding;
    public Vector2 zoomPadding;
    public bool overridePosOffset;
    public Vector2 zoomPosOffset;
    public bool overrideAnchorPosOffset;
    public Vector2 zoomAnchorPosOffset;

    public TutorialStep() { }
    public TutorialStep(string name) : base(name) { }

    public bool IsDialogStep => !string.IsNullOrEmpty(dialogTitle) || !string.IsNullOrEmpty(dialogContent);
}
