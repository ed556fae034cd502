namespace Silkfang.Engine;

/// <summary>
/// A component whose generic designer fields also go by names that depend on its other values (an event step
/// names its parameters by what they mean for its type). A content file may write either; the file's other
/// fields are set first, so the answer can read them.
/// </summary>
public interface IDesignerNames
{
    /// <summary>The field <paramref name="name"/> stands for now, or null when it stands for none.</summary>
    string? FieldFor(string name);

    /// <summary>The names it knows now, for a problem line ("a Wait step reads seconds").</summary>
    string DescribeNames();
}
