using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.UI;

namespace Vesk.AR;

/// <summary>The notice that tells the player what went wrong with the camera
/// (and that the virtual desk stands in), shown for a few seconds.</summary>
public sealed partial class ARGame
{
    public const float CameraNoticeSeconds = 8;

    /// <summary>The camera notice: an object with a child "Text".</summary>
    public SceneObject? m_cameraNotice { get; set; }

    private double cameraNoticeLeft;

    public static string CameraNoticeText(ArCameraProblem problem) => problem switch
    {
        ArCameraProblem.NoCamera => "カメラが見つかりません。\nバーチャルデスクで表示します。",
        ArCameraProblem.CameraUnavailable => "カメラを使えません。ほかのアプリが使っているときは閉じてください。\nバーチャルデスクで表示します。",
        ArCameraProblem.CameraLost => "カメラの映像が届かなくなりました。接続を確かめてください。\nバーチャルデスクで表示します。",
        ArCameraProblem.BadPicture => "読み取れないカメラ映像がありました。\nその映像をとばして続けます。",
        ArCameraProblem.LensSetting => "カメラのレンズ設定が映像に合いません。\n映像の大きさから推定した値で表示します。",
        _ => "カメラに問題が起きました。",
    };

    private void OnCameraProblem(ArCameraProblem problem)
    {
        if (m_cameraNotice is null) return;
        if (m_cameraNotice.Find("Text")?.GetComponent<Text>() is { } text) text.Value = CameraNoticeText(problem);
        m_cameraNotice.SetActive(true);
        cameraNoticeLeft = CameraNoticeSeconds;
    }

    private void UpdateCameraNotice()
    {
        if (m_cameraNotice is null || !m_cameraNotice.ActiveSelf) return;
        cameraNoticeLeft -= GameRuntime.StepSeconds;
        if (cameraNoticeLeft <= 0) m_cameraNotice.SetActive(false);
    }
}
