using tevro.engine;

namespace tevro;

/// <summary>
/// The cross-promotion panel: two cards, each showing one of the promoted games picked at random on every enabling.
/// While a fetch runs it hides the cards and waits for its end; without two games the cards stay hidden.
/// </summary>
public sealed class UIGameSelection : Component
{
    public UIGameSelectionInfo? game1;
    public UIGameSelectionInfo? game2;
    public bool fechtDoneListenning;

    protected override void OnEnable()
    {
        if (!IGP.Fetching)
        {
            UpdateCards();
            return;
        }
        if (fechtDoneListenning) return;
        fechtDoneListenning = true;
        ShowCards(false);
        IGP.OnFetchDone += OnFetchDone;
    }

    protected override void OnDisable()
    {
        fechtDoneListenning = false;
        if (IGP.Fetching) IGP.OnFetchDone -= OnFetchDone;
    }

    private void OnFetchDone()
    {
        fechtDoneListenning = false;
        IGP.OnFetchDone -= OnFetchDone;
        UpdateCards();
    }

    private void UpdateCards()
    {
        if (IGP.GameSelectionInfos is not { Count: >= 2 } games)
        {
            ShowCards(false);
            return;
        }
        ShowCards(true);
        var first = games.Random();
        var second = games.Random(first!);
        if (first is not null) game1?.SetData(first);
        if (second is not null) game2?.SetData(second);
    }

    private void ShowCards(bool shown)
    {
        game1?.SceneObject.SetActive(shown);
        game2?.SceneObject.SetActive(shown);
    }
}

/// <summary>One card of the panel: a game's name, large picture, icon, rating, and buttons to its store page and policy.</summary>
public sealed class UIGameSelectionInfo : Component
{
    public const string StoreName = "Google Play";

    public Label? nameText;
    public Label? storeText;
    public Image? gameIcon;
    public Image? gameImage;
    public KitButton? openButton;
    public KitButton? policyButton;
    public UIGameRankPoint? rankPoint;
    public SceneObject? androidNode;
    public SceneObject? iOSNode;
    public IGPGameInfo? gameInfo;

    protected override void Start()
    {
        openButton?.OnClick.AddListener(OpenStore);
        policyButton?.OnClick.AddListener(OpenPolicy);
        if (storeText is not null) storeText.Text = StoreName;
        androidNode?.SetActive(true);
        iOSNode?.SetActive(false);
    }

    private void OpenStore()
    {
        if (gameInfo is not null) IGP.OpenStore(gameInfo);
    }

    // The opener takes http and https addresses only; anything else the server sent is refused and logged.
    private void OpenPolicy()
    {
        if (gameInfo is not null) Application.OpenUrl(gameInfo.PolicyLink);
    }

    public void SetData(IGPGameInfo game)
    {
        gameInfo = game;
        if (nameText is not null) nameText.Text = game.Name;
        _ = Show(gameImage, IGP.GetGameImageAsync(game));
        _ = Show(gameIcon, IGP.GetGameIconAsync(game));
        rankPoint?.SetValue(game.AndroidRankPoint);
    }

    private static async Task Show(Image? view, Task<Picture?> loading)
    {
        var picture = await loading;
        if (view is not null && view.IsAlive) view.Picture = picture;
    }
}

/// <summary>A row of star images lit from a rating: the star at position i shows rating - i of itself, from 0 to 1.</summary>
public sealed class UIGameRankPoint : Component
{
    public Image[] stars = Array.Empty<Image>();

    public void SetValue(float rating)
    {
        for (var i = 0; i < stars.Length; i++) stars[i].FillAmount = Math.Clamp(rating - i, 0f, 1f);
    }

    /// <summary>Takes every image below it as its stars, in order, each filled from the left, when it has none.</summary>
    public void Reset()
    {
        if (stars.Length > 0) return;
        stars = SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.SceneObject != SceneObject).ToArray();
        foreach (var star in stars)
        {
            star.Type = ImageType.Filled;
            star.FillMethod = FillMethod.Horizontal;
            star.FillOrigin = FillOrigin.Left;
            star.FillAmount = 1;
        }
    }
}
