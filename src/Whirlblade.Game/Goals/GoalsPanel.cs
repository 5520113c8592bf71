using Whirlblade.Engine;

namespace Whirlblade.Game.Goals;

/// <summary>GAME OVER's list of goals: a badge (lit when reached), the goal and the progress toward it, one row per goal.</summary>
[NotInSnapshot]
public sealed class GoalsPanel : Component
{
    [Required] public Text? title;
    public List<Image> badges = new();
    public List<Text> titles = new();
    public List<Text> progress = new();
    public Sprite? reachedBadge, openBadge;
    public Color textColor = Color.White, reachedColor = Color.White, newColor = Color.White, dimColor = Color.White;

    /// <summary>Shows the book: goals reached in this run (<paramref name="newThisRun"/>) stand out.</summary>
    public void Show(GoalBook book, IReadOnlyCollection<Goal> newThisRun)
    {
        title!.text = $"GOALS {book.ReachedCount}/{Goal.All.Length}";
        for (int i = 0; i < Goal.All.Length && i < titles.Count; i++)
        {
            var goal = Goal.All[i];
            bool reached = book.Reached(goal), fresh = newThisRun.Contains(goal);
            titles[i].text = goal.Title;
            titles[i].color = fresh ? newColor : reached ? reachedColor : textColor;
            progress[i].text = fresh ? "NEW!" : goal.ProgressText(book.Best(goal));
            progress[i].color = fresh ? newColor : reached ? reachedColor : dimColor;
            if (i < badges.Count) badges[i].sprite = reached ? reachedBadge : openBadge;
        }
    }
}
