using tevro.remotedata;

namespace tevro;

// The finished tutorials in the cloud document: the document's list wins at sync.
public partial class UserTutorial
{
    private const string kTutorialPlayeds = "TutorialPlayeds";

    private void SubscribeCloud()
    {
        if (HookCloudOnce()) OnTutorialCompleted += _ => Mirror();
    }

    // The document shares the record's list, so it sees later local changes too.
    private void Mirror()
    {
        if (localOnly || RemoteData is not { } data) return;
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
        tutorialPlayeds = data.TutorialPlayeds;
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        if (localOnly) return;
        data.TutorialPlayeds = tutorialPlayeds;
        data.AddRequest(kTutorialPlayeds, tutorialPlayeds);
    }
}
