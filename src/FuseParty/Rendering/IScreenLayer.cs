namespace FuseParty.Rendering;

/// <summary>
/// Something drawn over the 3D scene each frame, in order of adding: the UI, the vibration pulse,
/// development read-outs.
/// </summary>
internal interface IScreenLayer
{
    void Draw(ScreenPainter painter);
}
