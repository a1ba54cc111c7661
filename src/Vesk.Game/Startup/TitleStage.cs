using Strata.Cut;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    public partial class TitleScene_Wait
    {
        /// <summary>
        /// One row of <see cref="Stages"/>: a stage of the start-up road, what it puts in front of the
        /// title, how the answer of its call is applied and which stage follows it.
        /// </summary>
        public sealed record TitleStage
        {
            private readonly Action<TitleScene_Wait, TitleStage> enter;

            private TitleStage(STAGE_TYPE stage, Action<TitleScene_Wait, TitleStage> enter)
            {
                Stage = stage;
                this.enter = enter;
            }

            public STAGE_TYPE Stage { get; }

            /// <summary>The game-server path the stage calls, or null.</summary>
            public string? Path { get; private init; }

            /// <summary>The cut the stage puts in front of the title, or null.</summary>
            public Type? Cut { get; private init; }

            /// <summary>
            /// For a cut asked until the save holds its result (consent, a name): whether it already
            /// does, so the cut is not shown.
            /// </summary>
            public Func<SaveData, bool>? Done { get; private init; }

            /// <summary>The stage that follows, from the player's save; null at the end of the road.</summary>
            public Func<SaveData, STAGE_TYPE>? Next { get; private init; }

            /// <summary>Whether the answer is one step of the log-in's progress bar.</summary>
            public bool Counted { get; private init; }

            private Action<TitleScene_Wait, ResponseData>? Apply { get; init; }

            /// <summary>Runs the stage: the title has become current while in it.</summary>
            public void Enter(TitleScene_Wait wait) => enter(wait, this);

            /// <summary>Applies the answer of the stage's call to the save and gives the stage that follows.</summary>
            public STAGE_TYPE Answer(TitleScene_Wait wait, ResponseData res)
            {
                if (Apply is null || Next is null) throw new InvalidOperationException("an answer arrived in stage " + Stage);
                Apply(wait, res);
                return Next(wait.save);
            }

            /// <summary>Posts the common body to <paramref name="path"/>; <paramref name="then"/> runs once the request is in front.</summary>
            public static TitleStage Call(STAGE_TYPE stage, string path, Action<TitleScene_Wait, ResponseData> apply, Func<SaveData, STAGE_TYPE> next,
                bool counted = true, Action<TitleScene_Wait>? then = null) =>
                new(stage, (wait, _) =>
                {
                    wait.Call(path);
                    then?.Invoke(wait);
                })
                { Path = path, Apply = apply, Next = next, Counted = counted };

            /// <summary>
            /// Shows the cut until the save holds what it asks for. The check is made again each time the
            /// title becomes current, so the road goes on once the cut has ended with its result saved
            /// (a take-over ends the name panel with the arrived name), and shows it again otherwise.
            /// </summary>
            public static TitleStage Ask<TCut>(STAGE_TYPE stage, Func<TitleSceneScript, TCut> make, Func<SaveData, bool> done, STAGE_TYPE next)
                where TCut : ICut =>
                new(stage, (wait, _) =>
                {
                    if (done(wait.save)) wait.GoOn(next);
                    else wait.PutInFront(make(wait.parent));
                })
                { Cut = typeof(TCut), Done = done, Next = _ => next };

            /// <summary>Moves to <paramref name="next"/> and puts the cut in front: the next stage runs when the cut has ended.</summary>
            public static TitleStage Hand<TCut>(STAGE_TYPE stage, Func<TitleSceneScript, TCut> make, STAGE_TYPE next) where TCut : ICut =>
                new(stage, (wait, _) =>
                {
                    wait.stage = next;
                    wait.PutInFront(make(wait.parent));
                })
                { Cut = typeof(TCut), Next = _ => next };

            /// <summary>
            /// Moves to <paramref name="next"/>, then <paramref name="leave"/> puts the cuts of
            /// <paramref name="cut"/> in front and ends the title.
            /// </summary>
            public static TitleStage Leaving(STAGE_TYPE stage, Type cut, Action<TitleScene_Wait> leave, STAGE_TYPE next) =>
                new(stage, (wait, _) =>
                {
                    wait.stage = next;
                    leave(wait);
                })
                { Cut = cut, Next = _ => next };

            /// <summary>Only sets the stage that the tap will start.</summary>
            public static TitleStage Waiting(STAGE_TYPE stage, STAGE_TYPE next) =>
                new(stage, (wait, _) => wait.stage = next) { Next = _ => next };

            /// <summary>The end of the road: nothing more happens.</summary>
            public static TitleStage End(STAGE_TYPE stage) => new(stage, (_, _) => { });
        }
    }
}
