using System.Globalization;
using Qo.Engine.Ui;

namespace Qo.Neuro;

public partial class MotorPower
{
    /// <summary>Four limb grades, read from and written as "left arm/left leg/right arm/right leg".</summary>
    public class Class_Answer
    {
        private static readonly System.Buffers.SearchValues<char> s_Grades = System.Buffers.SearchValues.Create("012345");

        public int leftArm = NOT_SELECTED, leftLeg = NOT_SELECTED, rightArm = NOT_SELECTED, rightLeg = NOT_SELECTED;

        public Class_Answer()
        {
        }

        /// <summary>Reads an answer text; anything but four digits once the "/" are gone reads as all 9.</summary>
        public Class_Answer(string? text)
        {
            var digits = (text ?? "").Replace("/", "", StringComparison.Ordinal);
            // Only the digits 0 to 5 are grades; another character would give a grade no toggle or clip stands for.
            if (digits.Length < 4 || digits.AsSpan(0, 4).ContainsAnyExcept(s_Grades)) return;
            leftArm = digits[0] - '0';
            leftLeg = digits[1] - '0';
            rightArm = digits[2] - '0';
            rightLeg = digits[3] - '0';
        }

        public bool IsComplete => leftArm != NOT_SELECTED && leftLeg != NOT_SELECTED && rightArm != NOT_SELECTED && rightLeg != NOT_SELECTED;

        public string GetAnswerToString() => IsComplete
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", leftArm, leftLeg, rightArm, rightLeg)
            : "";
    }

    /// <summary>The block counters: patient number (from 1), block total (from 5), patients entirely right, and their rate.</summary>
    public class Class_ScoreContainer
    {
        public int count = 1;
        public int totalCount = TrainerBlock.SIZE;
        public int correctCount;
        public float percentage;

        public void NextPatient() => count++;

        public void RefreshText(Text?[] texts)
        {
            Refresh();
            if (texts.Length > 0 && texts[0]) texts[0]!.text = TrainerBlock.CountText(count);
            if (texts.Length > 1 && texts[1]) texts[1]!.text = TrainerBlock.TotalText(totalCount, true);
            if (texts.Length > 2 && texts[2]) texts[2]!.text = TrainerBlock.PercentText(Percent, true);
        }

        /// <summary>Whether the block passes: at least 60 % of the block total right, in whole numbers.</summary>
        public bool IsCorrect()
        {
            Refresh();
            return TrainerBlock.Passes(correctCount, totalCount);
        }

        public void Refresh() => percentage = TrainerBlock.Rate(correctCount, count);

        /// <summary>The whole percent of patients right so far.</summary>
        public int Percent => TrainerBlock.Percent(correctCount, count);
    }
}
