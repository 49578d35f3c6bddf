namespace ContentBuilder;

/// <summary>One part of a content build: reads sources under the content folder and writes outputs through the context.</summary>
/// <remarks>Steps run in the order of <see cref="ContentBuild.DefaultSteps"/>; a step that puts files in the built-in
/// archive must run before <see cref="BuiltinArchiveStep"/>, which writes it.</remarks>
public interface IContentStep
{
    /// <summary>A short name for the build log ("bundles", "archive").</summary>
    string Name { get; }

    /// <summary>Builds this step's outputs; problems go to <see cref="ContentBuildContext.Error"/>.</summary>
    void Run(ContentBuildContext context);
}
