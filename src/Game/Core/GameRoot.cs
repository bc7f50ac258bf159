using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The start scene's root: brings up the stored progress and the services, initialises the panels, loads
/// "GameScene" behind the loading panel, and then holds the panels for the rest of the run.
/// </summary>
public class GameRoot : MonoSingleton<GameRoot>
{
    public InAppReview? mGoogleInAppReview;
    public LoadingPanel? mLoadingPanel;
    public GamePanel? mGamePanel;
    public CompletePanel? mCompletePanel;
    public FailedPanel? mFailedPanel;
    public SLGPanel? mSLGPanel;
    public DynamicPanel? mDynamicWnd;
    public TenjinSvc? mTenjinSvc;
    public bool isDebug;

    protected override void Awake()
    {
        base.Awake();
        DontDestroyOnLoad(gameObject);
        Screen.sleepTimeout = Screen.NeverSleep;

        _ = GameData.Instance;
        _ = SDKFacade.Instance;

        GameSceneManager.Instance.Init(this);

        InitPanel(mGamePanel, nameof(mGamePanel));
        InitPanel(mCompletePanel, nameof(mCompletePanel));
        InitPanel(mDynamicWnd, nameof(mDynamicWnd));
        InitPanel(mFailedPanel, nameof(mFailedPanel));
        InitPanel(mSLGPanel, nameof(mSLGPanel));

        if (isDebug) return;
        GameSceneManager.Instance.LoadSceen("GameScene", OnLoadEnter, OnLoadOver);
    }

    private void OnLoadEnter()
    {
        mGamePanel?.HideWnd();
        mLoadingPanel?.ShowWnd();
    }

    private void OnLoadOver()
    {
        mGamePanel?.ShowWnd();
        mLoadingPanel?.HideWnd();
    }

    private static void InitPanel(WindowRoot? panel, string field)
    {
        if (panel is null || !panel) { Debug.LogError($"GameRoot: {field} is not set."); return; }
        panel.Init();
    }

    /// <summary>Opens the review prompt (levels 3, 6 and 15).</summary>
    public void AppReview()
    {
        if (mGoogleInAppReview is null || !mGoogleInAppReview) { Debug.LogError("GameRoot: no in-app review component."); return; }
        mGoogleInAppReview.LaunchReview();
    }

    /// <summary>Shows a short tip on the tips panel, from anywhere.</summary>
    public static void AddTips(string tips)
    {
        var root = mInstance != null ? mInstance : FindObjectOfType<GameRoot>();
        if (root is null || root.mDynamicWnd is null || !root.mDynamicWnd)
        {
            Debug.LogError("GameRoot.AddTips: no tips panel to show \"" + tips + "\".");
            return;
        }
        root.mDynamicWnd.AddTips(tips);
    }
}
