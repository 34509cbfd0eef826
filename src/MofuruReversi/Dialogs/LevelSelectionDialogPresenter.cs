/*
 * Turns a press on a level button into a game at that level: Construct wires the buttons, Next
 * hands the level to the offline game presenter and closes the dialog, and the back button returns
 * to the move selection dialog. Construct must run before Next or any press, since it fills the
 * fields they use.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// A four-level dialog (levels 1 to 4). It is part of the scene but no step of the flow opens
/// it: the level window offers all ten levels.
/// </summary>
public sealed class LevelSelectionDialogPresenter : Component
{
    private LevelSelectionDialogView _view = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    private MoveSelectionDialogPresenter _moveSelectionDialogPresenter = null!;
    private SoundPort _sound = null!;

    private void Construct(LevelSelectionDialogView view,
        OfflineGamePresenter offlineGamePresenter, MoveSelectionDialogPresenter moveSelectionDialogPresenter, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _offlineGamePresenter = offlineGamePresenter;
        _moveSelectionDialogPresenter = moveSelectionDialogPresenter;
        for (int i = 0; i < _view.LevelButtons.Count; i++)
        {
            // A fresh variable per pass gives each handler its own number: index 0 starts level 1,
            // index 3 level 4. Capturing i instead would leave all handlers with the final count.
            int level = i + 1;
            _view.LevelButtons[i].OnClick.Subscribe(_ =>
            {
                _sound.PlaySE(SoundConstants.SE_TapStart);
                Next(level);
            }).AddTo(this);
        }
        _view.BackButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_BackButton);
            Hide();
            _moveSelectionDialogPresenter.Show();
        }).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Next(int stageLevel)
    {
        _offlineGamePresenter.ShowAtLevel(stageLevel);
        Hide();
    }
}
