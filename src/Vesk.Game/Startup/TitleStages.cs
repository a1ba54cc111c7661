namespace VeskProjectCode;

public partial class TitleSceneScript
{
    public partial class TitleScene_Wait
    {
        /// <summary>The stages of the start-up road. The numbers are fixed: logs and the debug listing show them.</summary>
        public enum STAGE_TYPE
        {
            WaitInput = 0,
            API_StatusCheck = 1,
            ParmDialog = 2,
            UserRegist = 3,
            API_Login = 4,
            Asset_Load = 5,
            API_OnairBuff = 6,
            API_Gacha = 7,
            API_Shop = 8,

            /// <summary>Never entered: the shop pages fetch their own item lists.</summary>
            API_ItemList = 9,
            API_Inventory = 10,
            API_RPSLast = 11,
            Next_Scene = 12,
            Connecting = 13,
        }

        /// <summary>
        /// The whole start-up road, one row per stage in the order a player meets them: what the stage
        /// puts in front of the title (a server call or a cut), how a call's answer is applied and which
        /// stage follows. <see cref="StageControll"/> runs a row when the title becomes current in its
        /// stage; <see cref="onConnectSuccess"/> applies the answer and moves to the row's next stage.
        /// </summary>
        public static readonly IReadOnlyList<TitleStage> Stages =
        [
            TitleStage.Waiting(STAGE_TYPE.WaitInput, next: STAGE_TYPE.API_StatusCheck),
            TitleStage.Call(STAGE_TYPE.API_StatusCheck, "/status/check/", (wait, _) => wait.TellRestored(),
                _ => STAGE_TYPE.ParmDialog, counted: false),
            TitleStage.Ask(STAGE_TYPE.ParmDialog, parent => new TitleScene_Parm(parent),
                done: save => save.isParm, next: STAGE_TYPE.UserRegist),
            TitleStage.Ask(STAGE_TYPE.UserRegist, parent => new TitleScene_UserRegist(parent),
                done: save => save.userID.Length > 0, next: STAGE_TYPE.Asset_Load),
            TitleStage.Hand(STAGE_TYPE.Asset_Load, parent => new TitleScene_AssetDownload(parent), next: STAGE_TYPE.API_Login),
            TitleStage.Call(STAGE_TYPE.API_Login, "/user/login/", (wait, res) => wait.save.ConvertLoginResponce(res),
                _ => STAGE_TYPE.API_OnairBuff, then: wait => wait.StartCounting()),
            TitleStage.Call(STAGE_TYPE.API_OnairBuff, "/onairbuff/get/", (wait, res) => wait.save.ConvertOnairBuff(res),
                _ => STAGE_TYPE.API_Gacha),
            TitleStage.Call(STAGE_TYPE.API_Gacha, "/gacha/openlist/", (wait, res) => wait.TakeGachas(res),
                _ => STAGE_TYPE.API_Shop),
            TitleStage.Call(STAGE_TYPE.API_Shop, "/shop/openlist/", (wait, res) => wait.TakeShops(res),
                _ => STAGE_TYPE.API_Inventory),
            TitleStage.Call(STAGE_TYPE.API_Inventory, "/inventory/all/", (wait, res) => wait.save.items.inventory.ConvertToApiResponce(res),
                save => save.plaied_Minigame ? STAGE_TYPE.API_RPSLast : STAGE_TYPE.Next_Scene),
            TitleStage.Call(STAGE_TYPE.API_RPSLast, "/rps/last/", (wait, res) => wait.save.lastrps = res.rps ?? new Rep_RPSData(),
                _ => STAGE_TYPE.Next_Scene),
            TitleStage.Leaving(STAGE_TYPE.Next_Scene, typeof(NowLoadingCut), wait => wait.nextScene(), next: STAGE_TYPE.Connecting),
            TitleStage.End(STAGE_TYPE.Connecting),
        ];

        /// <summary>The row of <paramref name="type"/>, or null for a stage the road never enters.</summary>
        public static TitleStage? Row(STAGE_TYPE type) => Stages.FirstOrDefault(row => row.Stage == type);
    }
}
