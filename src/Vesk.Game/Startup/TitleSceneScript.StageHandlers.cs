using Strata.Cut;
using Vesk.Platform;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>What the rows of <see cref="Stages"/> do to the title: run a stage, take an answer, leave.</summary>
    public partial class TitleScene_Wait
    {
        /// <summary>Runs the row of <paramref name="type"/>; a stage without a row does nothing.</summary>
        public void StageControll(STAGE_TYPE type) => Row(type)?.Enter(this);

        /// <summary>
        /// Applies a successful answer for the current stage and moves on; an answer that cannot be
        /// read shows the read-error notice and keeps the stage, so closing it repeats the call.
        /// </summary>
        public void onConnectSuccess(ResponseData res)
        {
            var row = Row(stage);
            STAGE_TYPE next;
            try
            {
                next = row?.Answer(this, res) ?? throw new InvalidOperationException("an answer arrived in stage " + stage);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException
                                           or KeyNotFoundException or OverflowException)
            {
                Log.Error("ResponseData Convert Error:[" + stage + "]" + e.Message);
                PutInFront(new MenuSceneScript.Cut_Dialog("読み込みエラー", "サーバーデータの読み込みに失敗しました。"));
                return;
            }
            if (!row!.Counted)
            {
                stage = next;
                return;
            }
            current_stage_num++;
            if (next == STAGE_TYPE.Next_Scene) stageEnd();
            else
            {
                stage = next;
                progress?.setValue(current_stage_num / (float)max_stage_num);
            }
        }

        public void stageEnd()
        {
            progress?.setEnable(false);
            progress?.setValue(1);
            stage = STAGE_TYPE.Next_Scene;
        }

        /// <summary>Fades to black and loads the menu scene with the loading panel; this cut ends.</summary>
        public void nextScene()
        {
            parent.cutMng.addCutFront(new TitleScene_Fade(parent, FADETYPE.In, MAX_FADETIME), this);
            parent.cutMng.addCutFront(new NowLoadingCut(parent.GameObject, MenuSceneIndex), this);
            setCutEnd(true);
        }

        /// <summary>The backend is up now: what it had to restore is told before anything else.</summary>
        private void TellRestored()
        {
            if (GameSession.Current.RestoredNotice is { } restored && restored.Take())
                PutInFront(new MenuSceneScript.Cut_Dialog(RestoredDataNotice.Title, restored.Message));
        }

        /// <summary>The log-in chain's progress: the download left its own range (bytes) on the bar, the chain counts calls.</summary>
        private void StartCounting()
        {
            max_stage_num = 5;
            current_stage_num = 0;
            progress?.setEnable(true);
            progress?.setValue(0, 0, 1);
        }

        private void TakeGachas(ResponseData res)
        {
            var entries = res.Entries(res.gacha, "gacha");
            save.gachas.list.Clear();
            save.gachas.probabilityPageUrl = GameSettings.Current.WebPages.Odds;
            foreach (var gacha in entries) save.gachas.ConvertToApiResponce(gacha);
        }

        private void TakeShops(ResponseData res)
        {
            var entries = res.Entries(res.shop, "shop");
            save.shops.list.Clear();
            foreach (var shop in entries) save.shops.ConvertToAPIResponce(shop);
        }

        /// <summary>Moves to <paramref name="next"/> and runs it at once, as if the title had become current again.</summary>
        private void GoOn(STAGE_TYPE next)
        {
            stage = next;
            postChange();
        }

        private void PutInFront(ICut cut) => parent.cutMng.addCutFront(cut, this);

        private void Call(string api) =>
            NetworkConnection.Connect(parent.cutMng, this, btnNext?.GameObject.Parent, api, "{" + alpost_str + "}", onConnectSuccess);
    }
}
