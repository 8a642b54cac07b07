/*
 * Holds the shared state of the page manager and prepares it in three stages. The constructor
 * builds what needs no scene, Awake looks up objects and scripts and readies the store, and Start
 * hides the pages and dialogs not wanted at first, restores the labels and audio pictures, and
 * goes to the cover. Awake has to finish before Start or a handler runs, since both use the fields
 * it fills. A missing object or script throws during Awake with its name in the message, rather
 * than surfacing later as a null reference.
 */
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>
/// The shell the scene binds: it finds the pages, dialogs, labels and sounds at wake-up, writes the
/// first-run defaults and owns every handler the scene's buttons call, under the names the scene
/// and the saved files know. The handlers carry out what small types decide: <see cref="Navigation"/>
/// and <see cref="BackKey"/> where the player is and what the back key does, <see cref="AnswerEntry"/>
/// the calculator, <see cref="LevelPicker"/> the level page, <see cref="WinFlow"/> and
/// <see cref="Scoring"/> the win dialog, <see cref="Sharing"/> the outside links and
/// <see cref="AudioSwitch"/> the cover's switches. It never animates anything itself: it activates
/// a page's root and raises that page's appear flag.
/// </summary>
public sealed partial class PageManager : Component
{
    /// <summary>
    /// These references are null until Awake fills them; the null! only quiets the compiler, so
    /// nothing may use them earlier.
    /// </summary>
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
    private SceneObject helpScreen = null!;
    private readonly Navigation navigation = new();
    /// <summary>
    /// The same pairs in both directions: dialogObjects finds the object to open or close, and
    /// dialogs tells TopDialog which kind an active object is. Awake fills them together, and they
    /// must stay in step.
    /// </summary>
    private readonly Dictionary<Dialog, SceneObject> dialogObjects = [];
    private readonly Dictionary<SceneObject, Dialog> dialogs = [];

    /// <summary>The navigation state's text; writing a text sets the state it names.</summary>
    public string whereIam
    {
        get => navigation.Text;
        set => navigation.SetText(value);
    }

    private SceneObject cover_sound_but = null!;
    private SceneObject cover_music_but = null!;
    private SceneObject starParticle = null!;
    private SceneObject winParticle = null!;
    /// <summary>
    /// Text of the level being played. Hint keys and the win dialog's next and reload buttons read
    /// the level from this label, so it must hold a plain number.
    /// </summary>
    private TextLabel currentPuzzle = null!;
    /// <summary>
    /// Text of the level to play next, written by the level buttons and by the win dialog's next
    /// and reload.
    /// </summary>
    private TextLabel nextPuzzle = null!;
    /// <summary>
    /// The last level read from a level button; it survives between clicks, and starts at 0.
    /// </summary>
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
    private readonly AnswerEntry entry;
    /// <summary>
    /// Ten slots, empty at construction. levelRatingDisplay indexes them with the numbers from
    /// LevelPicker.Stars, so those must stay within 0 to 9.
    /// </summary>
    public readonly Sprite?[] ratingStars;
    public Sprite? levelBox;

    private readonly GameSettings settings;

    /// <summary>
    /// Touches neither the scene nor the platform; work that needs them waits for Awake. The
    /// answers array is created first because the entry is built on it.
    /// </summary>
    public PageManager(GameSettings settings)
    {
        this.settings = settings;
        answers = AnswerTable.Create();
        entry = new AnswerEntry(answers);
        ratingStars = new Sprite?[10];
    }

    /// <summary>
    /// Read through Platform on each use, so there is no second reference to keep up to date.
    /// </summary>
    private IKeyValueStore Store => Platform.Store;

    /// <summary>
    /// Looks up everything by name or type while the pages are still active. Need fails when it
    /// finds no active object, so these lookups have to come before Start switches pages off.
    /// </summary>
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
        // Has the score posted after a scored solve. Awake adds the handler once; adding it again
        // would post the same total twice.
        winDialogScript.Scored += PostScoreAfterSolve;
        shake = NeedType<ButtonShake>();
        hintPageScript = NeedType<HintPageScript>();
        rewardedVideo = NeedType<rewardedVideoAds>();
        interstitial = NeedType<interstitialAds>();

        // Each named dialog must exist in the scene, since Need throws on the first one missing.
        // An added dialog therefore needs both an entry in DialogNames.Names and an object of that
        // name.
        foreach (var (dialog, name) in DialogNames.Names)
        {
            var found = Need(name);
            dialogObjects[dialog] = found;
            dialogs[found] = dialog;
        }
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

        sharing = new Sharing(Platform, settings);

        // First-run defaults go in before the saved state is checked, and before Start reads the
        // unlocked level and the audio switches.
        FirstRun.InitialiseIfNew(Store);
        // Findings are only logged; none of them stops the start.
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

        // The dialog box is the shared frame, so the dialogs inside are switched off one by one as
        // well. Otherwise opening the box for one dialog would show others left active.
        dialogBox.SetActive(false);
        foreach (var dialog in dialogObjects.Values)
        {
            dialog.SetActive(false);
        }
        helpScreen.SetActive(false);
        levelPage.SetActive(false);
        winDialogPage.SetActive(false);
        starParticle.SetActive(false);
        winParticle.SetActive(false);

        // Both labels start on the same level, so the game opens where the saved progress stands
        // and no change of level is pending.
        var unlocked = SaveKeys.Decimal(Unlocked.StartLevel(Store));
        currentPuzzle.Text = unlocked;
        nextPuzzle.Text = unlocked;

        // Only 0 and 1 are acted on. With another saved value the music stays silent and the
        // button keeps the picture the scene gave it.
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

        // Only the picture is set here, because ClickSound checks the saved switch itself at each
        // press.
        var sound = Store.GetInt(SaveKeys.IsSoundOn);
        if (sound == 0)
        {
            SetPicture(cover_sound_but, offSoundSprite);
        }
        else if (sound == 1)
        {
            SetPicture(cover_sound_but, onSoundSprite);
        }

        // Comes last, once the pages are in their opening state, so the back key is judged from
        // the cover.
        navigation.GoTo(Place.CoverPage);
    }

    /// <summary>Every handler begins with this: the click, only while sound is on.</summary>
    private void ClickSound()
    {
        // Reads the store on each press, so a change of the switch counts from the very next
        // click.
        if (Store.GetInt(SaveKeys.IsSoundOn) == 1)
        {
            sound_Click.Play();
        }
    }

    /// <summary>
    /// Throws for a kind that has no entry in DialogNames.Names, as the map is filled from there
    /// alone.
    /// </summary>
    private SceneObject DialogObject(Dialog dialog) => dialogObjects[dialog];

    /// <summary>
    /// An object without an Image is left alone, while a null sprite is still assigned and replaces
    /// the current picture.
    /// </summary>
    private static void SetPicture(SceneObject obj, Sprite? sprite)
    {
        if (obj.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>
    /// Finds a required object by name or throws, so callers never receive null.
    /// </summary>
    private SceneObject Need(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"PageManager: the scene has no active object named \"{name}\"");

    /// <summary>
    /// Fails in two distinct ways: Need reports a missing object, and this message reports an
    /// object that lacks the component.
    /// </summary>
    private T NeedOn<T>(string name) where T : class =>
        Need(name).GetComponent<T>() ?? throw new InvalidOperationException($"PageManager: \"{name}\" carries no {typeof(T).Name}");

    /// <summary>
    /// Finds a required script by type alone, wherever it sits in the scene, so the type should
    /// occur once for the result to be certain.
    /// </summary>
    private T NeedType<T>() where T : class =>
        Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"PageManager: the scene has no {typeof(T).Name}");
}
