using Vesk.Platform;
using Vesk.Platform.Services;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class Cut_GachaResultIntoro
{
    /// <summary>
    /// One present box of the strip: its image and colour, and the rules that colour the boxes
    /// (the opening colours, the decoys drawn from the answer's rates, and the decided box).
    /// </summary>
    public sealed class ScrollPresentBox
    {
        public enum BoxColor
        {
            White = 0,
            Red = 1,
            Gold = 2,
            Rainbow = 3,
        }

        public static readonly string[] BoxPictures =
        [
            "Title/P_BOX1_White200", "Title/P_BOX2_Red200", "Title/P_BOX3_Gold200", "Title/P_BOX4_Rainbow200",
        ];

        public Image img;
        public BoxColor col;

        public ScrollPresentBox(Image s_img, BoxColor color)
        {
            img = s_img;
            setColor(color);
        }

        public BoxColor getColor() => col;

        /// <summary>Sets the colour; a value outside the enumeration changes only <see cref="col"/>.</summary>
        public void setColor(BoxColor color)
        {
            col = color;
            if (color is >= BoxColor.White and <= BoxColor.Rainbow)
                img.Sprite = GameRuntime.Running.Resources.LoadSprite(BoxPictures[(int)color]);
        }

        /// <summary>52 white, 30 red, 15 gold and 3 rainbow in a hundred.</summary>
        public static BoxColor getRandomColor(IRandomSource random)
        {
            var a = random.Next(100);
            return a < 52 ? BoxColor.White : a < 82 ? BoxColor.Red : a < 97 ? BoxColor.Gold : BoxColor.Rainbow;
        }

        /// <summary>
        /// A decoy colour from the six rates [grade5, grade4, grade3, grade2, grade1, grade_special];
        /// white unless there are exactly six. Each rate is a threshold for one draw below their sum,
        /// not a share of a running sum, and grade5 only enters the sum.
        /// </summary>
        public static BoxColor setRateColor(IReadOnlyList<int> rates, IRandomSource random)
        {
            if (rates.Count != 6) return BoxColor.White;
            long sum = 0;
            foreach (var r in rates) sum += r;
            var a = sum > 0 ? random.Next((int)Math.Min(sum, int.MaxValue)) : 0;
            if (a < rates[5] || a < rates[4] || a < rates[3]) return BoxColor.Rainbow;
            if (a < rates[2]) return BoxColor.Gold;
            if (a < rates[1]) return BoxColor.Red;
            return BoxColor.White;
        }

        /// <summary>The colour of the decided box; a feint shows white until no re-roll is left (<paramref name="true_box"/>).</summary>
        public static BoxColor getPatternBoxColor(EFFECT_PATTERN type, bool true_box) => type switch
        {
            EFFECT_PATTERN.Nomal_Red => BoxColor.Red,
            EFFECT_PATTERN.Nomal_Gold => BoxColor.Gold,
            EFFECT_PATTERN.Nomal_Rainbow => BoxColor.Rainbow,
            EFFECT_PATTERN.Fake_Red => true_box ? BoxColor.Red : BoxColor.White,
            EFFECT_PATTERN.Fake_Gold => true_box ? BoxColor.Gold : BoxColor.White,
            EFFECT_PATTERN.All_Rainbow => true_box ? BoxColor.Rainbow : BoxColor.White,
            _ => BoxColor.White,
        };
    }
}
