using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>
/// Chooses which of the three virtual cameras shows the game (track, slide, management area) and performs the switch
/// from a finished level into the management area.
/// </summary>
public class CMManager : MonoSingleton<CMManager>
{
    public VirtualCamera? mCMVirtualMainCamera;
    public VirtualCamera? mCMVirtualSlideCamera;
    public VirtualCamera? mCMVirtualSLGCamera;

    /// <summary>The management area, set by it when it is built.</summary>
    public IManagementArea? managementArea;

    private bool _noAreaReported;

    protected override void Awake()
    {
        base.Awake();
        if (mCMVirtualMainCamera is null || mCMVirtualSlideCamera is null || mCMVirtualSLGCamera is null)
            Debug.LogError("CMManager: the main, slide and management-area cameras must all be set in the scene");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.J)) ToSLGScene();
    }

    /// <summary>For every new girl: the main camera follows her, the slide camera follows and watches her, the main view is live.</summary>
    public void InitCamera(GameObject girl)
    {
        var target = girl != null ? girl.transform : null;
        if (mCMVirtualMainCamera is not null) mCMVirtualMainCamera.Follow = target;
        if (mCMVirtualSlideCamera is not null)
        {
            mCMVirtualSlideCamera.Follow = target;
            mCMVirtualSlideCamera.LookAt = target;
            if (mCMVirtualSlideCamera.gameObject.activeSelf) mCMVirtualSlideCamera.gameObject.SetActive(false);
        }
        if (mCMVirtualMainCamera is not null && !mCMVirtualMainCamera.gameObject.activeSelf) mCMVirtualMainCamera.gameObject.SetActive(true);
        mCMVirtualSLGCamera?.gameObject.SetActive(false);
    }

    public void ChangeMainToSlideCam(bool isTo)
    {
        mCMVirtualMainCamera?.gameObject.SetActive(!isTo);
        mCMVirtualSlideCamera?.gameObject.SetActive(isTo);
    }

    public void ChangeMainToSLGCam(bool isTo)
    {
        mCMVirtualMainCamera?.gameObject.SetActive(!isTo);
        mCMVirtualSLGCamera?.gameObject.SetActive(isTo);
    }

    /// <summary>The main camera stops following: the girl runs on while the view stays.</summary>
    public void FailedCam()
    {
        if (mCMVirtualMainCamera is not null) mCMVirtualMainCamera.Follow = null;
    }

    /// <summary>Enters the management area: panels, cameras, the area itself, then the girl and the level go.</summary>
    public void ToSLGScene()
    {
        var area = managementArea;
        if (area is null && !_noAreaReported)
        {
            _noAreaReported = true;
            Debug.LogError("CMManager: there is no management area in this scene; its steps are skipped");
        }
        area?.EnterBusinessScene();

        var root = FindObjectOfType<GameRoot>(true);
        var gamePanel = root?.mGamePanel;
        if (gamePanel is not null)
        {
            gamePanel.SetPlayeBtnEnable(false);
            gamePanel.SetPrgGoEnable(false);
        }
        var slgPanel = root?.mSLGPanel;
        slgPanel?.ShowWnd();
        ChangeMainToSLGCam(true);
        if (slgPanel is not null && slgPanel.shoushi is not null) slgPanel.shoushi.SetActive(true);
        area?.PrepareArrival();
        FindObjectOfType<PetManager>(true)?.OpenPet(true);

        var logic = FindObjectOfType<GameLogic>(true);
        if (logic is not null)
        {
            if (logic.mPlayer != null) Destroy(logic.mPlayer.gameObject);
            logic.mPlayer = null;
            if (logic.mCurretnLevel != null) Destroy(logic.mCurretnLevel.gameObject);
            logic.mCurretnLevel = null;
        }
        int level = GameData.Instance?.LevelIndex.Value ?? 1;
        SDKFacade.Instance?.StatisticsEvent("Scene_Start", "Value", SDKFacade.LevelIDConvertToNum(level));
    }
}
