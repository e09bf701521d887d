using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The finished tutorials in the cloud document: the document's list wins at sync, except for the
// tutorials finished or reset here since the document last confirmed the list; those keep their
// state here, and the list is pushed.
public partial class UserTutorial
{
    private const string kTutorialPlayeds = "TutorialPlayeds";

    private void SubscribeCloud()
    {
        if (HookCloudOnce()) OnTutorialCompleted += PushList;
    }

    // The document shares the record's list, so it sees later local changes too.
    private void PushList(int changedTutorial)
    {
        if (localOnly || Mirror(kTutorialPlayeds + "." + changedTutorial.ToString(CultureInfo.InvariantCulture)) is not { } data) return;
        data.TutorialPlayeds = tutorialPlayeds;
        data.AddRequest(kTutorialPlayeds, tutorialPlayeds);
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (localOnly) return;
        if (data.TutorialPlayeds is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        var changed = new HashSet<int>();
        foreach (var key in UnsentKeys(kTutorialPlayeds))
            if (int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) changed.Add(id);
        if (changed.Count == 0)
        {
            tutorialPlayeds = data.TutorialPlayeds;
            return;
        }
        var merged = data.TutorialPlayeds.Where(id => !changed.Contains(id) || tutorialPlayeds.Contains(id)).ToList();
        foreach (var id in tutorialPlayeds)
            if (changed.Contains(id) && !merged.Contains(id)) merged.Add(id);
        tutorialPlayeds = merged;
        OnRemoteDataCreated(data);
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        if (localOnly) return;
        data.TutorialPlayeds = tutorialPlayeds;
        data.AddRequest(kTutorialPlayeds, tutorialPlayeds);
    }
}
