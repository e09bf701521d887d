using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a step of a tutorial and its tutorial; -1 is none. Built from one int, the tutorialId is -1 (not given).</summary>
public record struct TutorialStepId
{
    public int tutorialId;
    public int stepId;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public TutorialStepId() : this(-1, -1) { }
    public TutorialStepId(int stepId) : this(-1, stepId) { }

    public TutorialStepId(int tutorialId, int stepId)
    {
        this.tutorialId = tutorialId;
        this.stepId = stepId;
    }

    public static implicit operator int(TutorialStepId value) => value.stepId;
    public static implicit operator TutorialStepId(int value) => new(value);

    public override readonly string ToString() => stepId.ToString(CultureInfo.InvariantCulture);
}
