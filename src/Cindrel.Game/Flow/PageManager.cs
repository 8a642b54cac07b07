using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>
/// The game's centre: finds the pages, dialogs, labels and sounds at wake-up, writes the first-run
/// defaults, keeps the navigation state and owns every handler the scene's buttons call. It never
/// animates anything itself: it activates a page's root and raises that page's appear flag.
/// The handlers live in one file per concern beside this one.
/// </summary>
public sealed partial class PageManager : Component
{
    public CalculatorScript calculatorScript = null!;
    public ClockScript clockScript = null!;
    public CoverPageScript coverScript = null!;
    public HomeButtonsScript homeButtonScript = null!;
    public LevelSelectPage levelScript = null!;
    public BlankPageScript blankPageScript = null!;
    public DialogPageScript dialogScript = null!;
    public WinDialogScript winDialogScript = null!;
    private ButtonShake shake = null!;
    private TextLabel levelProgressSolved = null!;
    private TextLabel levelProgressStars = null!;
    public HintPageScript hintPageScript = null!;
    public rewardedVideoAds rewardedVideo = null!;
    public interstitialAds interstitial = null!;
    private SceneObject levelPage = null!;
    private SceneObject coverPage = null!;
    private SceneObject homeButtonPage = null!;
    private SceneObject calculatorPage = null!;
    private SceneObject clockPage = null!;
    private SceneObject blankPage = null!;
    private SceneObject dialogBox = null!;
    private SceneObject winDialogPage = null!;
    private SceneObject hintPage = null!;
    private SceneObject exit_dialog = null!;
    private SceneObject hint_dialog = null!;
    private SceneObject ads_dialog = null!;
    private SceneObject love_dialog = null!;
    private SceneObject rate_dialog = null!;
    private SceneObject score_dialog = null!;
    private SceneObject netConnection_dialog = null!;
    private SceneObject helpScreen = null!;
    public string whereIam = "";
    private SceneObject cover_sound_but = null!;
    private SceneObject cover_music_but = null!;
    private SceneObject starParticle = null!;
    private SceneObject winParticle = null!;
    private TextLabel currentPuzzle = null!;
    private TextLabel nextPuzzle = null!;
    public int clickedLevel;
    private SoundSource sound_Click = null!;
    private SoundSource sound_SFX = null!;
    private SoundSource sound_Win = null!;
    public Sprite? onSoundSprite;
    public Sprite? offSoundSprite;
    public Sprite? onMusicSprite;
    public Sprite? offMusicSprite;
    private SceneObject questionBlock = null!;
    private TextLabel Answer = null!;
    public readonly string[] answers;
    private readonly int maxDigits;
    private TextLabel Digit1 = null!;
    private TextLabel Digit2 = null!;
    private TextLabel Digit3 = null!;
    private TextLabel Digit4 = null!;
    public readonly Sprite?[] ratingStars;
    public Sprite? levelBox;

    private readonly GameSettings settings;

    public PageManager(GameSettings settings)
    {
        this.settings = settings;
        answers = AnswerTable.Create();
        maxDigits = answers.Max(a => a.Length) + 1;
        ratingStars = new Sprite?[10];
    }

    private IKeyValueStore Store => Platform.Store;

    public override void Awake()
    {
        levelPage = Need("LevelSelectPage");
        coverPage = Need("CoverPage");
        homeButtonPage = Need("HomePageButtons");
        calculatorPage = Need("CalculatorPage");
        clockPage = Need("ClockPage");
        blankPage = Need("BlankPage");
        dialogBox = Need("DialogBoxPage");
        winDialogPage = Need("WinDialogPage");
        hintPage = Need("HintPage");

        calculatorScript = NeedType<CalculatorScript>();
        clockScript = NeedType<ClockScript>();
        coverScript = NeedType<CoverPageScript>();
        homeButtonScript = NeedType<HomeButtonsScript>();
        levelScript = NeedType<LevelSelectPage>();
        blankPageScript = NeedType<BlankPageScript>();
        dialogScript = NeedType<DialogPageScript>();
        winDialogScript = NeedType<WinDialogScript>();
        winDialogScript.Scored += PostScoreAfterSolve;
        shake = NeedType<ButtonShake>();
        hintPageScript = NeedType<HintPageScript>();
        rewardedVideo = NeedType<rewardedVideoAds>();
        interstitial = NeedType<interstitialAds>();

        exit_dialog = Need("Dialog_exit");
        rate_dialog = Need("Dialog_rate");
        love_dialog = Need("Dialog_loveThis");
        hint_dialog = Need("Dialog_hint");
        ads_dialog = Need("Dialog_ads");
        score_dialog = Need("Dialog_score");
        netConnection_dialog = Need("Dialog_poorConnection");
        helpScreen = Need("HelpScreen");
        cover_sound_but = Need("Button_sound");
        cover_music_but = Need("Button_music");
        starParticle = Need("MagicalParticle_Star");
        winParticle = Need("WinDialogParticle");

        currentPuzzle = NeedOn<TextLabel>("CurrentPuzzle");
        nextPuzzle = NeedOn<TextLabel>("NextPuzzle");
        sound_Click = NeedOn<SoundSource>("clickSound");
        sound_SFX = NeedOn<SoundSource>("musicSound");
        sound_Win = NeedOn<SoundSource>("winSound");
        Answer = NeedOn<TextLabel>("AnswerText");
        levelProgressSolved = NeedOn<TextLabel>("LevelProgressSolved");
        levelProgressStars = NeedOn<TextLabel>("LevelProgressStars");
        questionBlock = Need("QuestionBlock");
        Digit1 = NeedOn<TextLabel>("TimerText1");
        Digit2 = NeedOn<TextLabel>("TimerText2");
        Digit3 = NeedOn<TextLabel>("TimerText4");
        Digit4 = NeedOn<TextLabel>("TimerText5");

        FirstRun.InitialiseIfNew(Store);
        foreach (var finding in SavedStateCheck.Findings(Store))
        {
            Platform.App.Log(finding);
        }
    }

    public override void Start()
    {
        Platform.App.SetFullScreen(false);
        // Without the client the score dialog's buttons each log their own failure; the notebook starts anyway.
        Outside("Game services not activated", () =>
        {
            Platform.GameServices.DebugLogEnabled = true;
            Platform.GameServices.Activate();
        });

        dialogBox.SetActive(false);
        exit_dialog.SetActive(false);
        ads_dialog.SetActive(false);
        love_dialog.SetActive(false);
        rate_dialog.SetActive(false);
        hint_dialog.SetActive(false);
        score_dialog.SetActive(false);
        netConnection_dialog.SetActive(false);
        helpScreen.SetActive(false);
        levelPage.SetActive(false);
        winDialogPage.SetActive(false);
        starParticle.SetActive(false);
        winParticle.SetActive(false);

        var unlocked = SaveKeys.Decimal(Unlocked.StartLevel(Store));
        currentPuzzle.Text = unlocked;
        nextPuzzle.Text = unlocked;

        var music = Store.GetInt(SaveKeys.IsMusicOn);
        if (music == 0)
        {
            SetPicture(cover_music_but, offMusicSprite);
        }
        else if (music == 1)
        {
            sound_SFX.Play();
            SetPicture(cover_music_but, onMusicSprite);
        }

        var sound = Store.GetInt(SaveKeys.IsSoundOn);
        if (sound == 0)
        {
            SetPicture(cover_sound_but, offSoundSprite);
        }
        else if (sound == 1)
        {
            SetPicture(cover_sound_but, onSoundSprite);
        }

        whereIam = NavigationState.InCoverPage;
    }

    /// <summary>Every handler begins with this: the click, only while sound is on.</summary>
    private void ClickSound()
    {
        if (Store.GetInt(SaveKeys.IsSoundOn) == 1)
        {
            sound_Click.Play();
        }
    }

    private static void SetPicture(SceneObject obj, Sprite? sprite)
    {
        if (obj.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    private SceneObject Need(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"PageManager: the scene has no active object named \"{name}\"");

    private T NeedOn<T>(string name) where T : class =>
        Need(name).GetComponent<T>() ?? throw new InvalidOperationException($"PageManager: \"{name}\" carries no {typeof(T).Name}");

    private T NeedType<T>() where T : class =>
        Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"PageManager: the scene has no {typeof(T).Name}");
}
