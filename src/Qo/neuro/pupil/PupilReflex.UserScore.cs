namespace Qo.Neuro.Pupil;

public sealed partial class PupilReflex
{
    /// <summary>The learner's tally: patients right so far, the current patient number, the block total and the percentage right.</summary>
    public sealed class UserScore
    {
        public int rightAnswer;
        public int count = 1;
        public int totalscount = 5;
        public int percent;

        /// <summary>Raised when a new block of five is opened.</summary>
        public event Action? TotalRaised;

        public void SetScore(bool correct)
        {
            if (correct) rightAnswer++;
            percent = Percent();
        }

        public void NextPatient()
        {
            count++;
            if (count > totalscount) AddTotalScore();
        }

        public void AddTotalScore()
        {
            totalscount += 5;
            percent = Percent();
            TotalRaised?.Invoke();
        }

        // Whole numbers only: a ratio in floating point can land a hair under the pass mark.
        private int Percent() => TrainerBlock.Percent(rightAnswer, count);
    }
}
