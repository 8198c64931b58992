namespace Flipside.Content.Editor;

/// <summary>A rule the course breaks: the part it names (−1: the whole course) and the rule in one line.</summary>
public readonly record struct CourseProblem(int part, string rule);

/// <summary>The content check (<see cref="LevelCheck"/>) over the course's text, each problem on the part whose line it names.</summary>
public static class EditorChecks
{
    public static List<CourseProblem> Run(EditorCourse course)
    {
        var problems = new List<CourseProblem>();
        foreach (var p in LevelCheck.Run(course.ToText(), course.name))
            problems.Add(new CourseProblem(course.PartAt(p.line), p.rule));
        return problems;
    }
}
