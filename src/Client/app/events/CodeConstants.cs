/*
 * Gives integer codes compile-time names and gathers them in All, a hand-written list that nothing
 * derives from the constants. A new constant therefore has to be added to All as well, at its
 * place by value, or code that walks the list misses it or meets it out of order. The values are
 * const, so another assembly copies the number when it is compiled and has to be rebuilt after a
 * value changes. Each name repeats its value, so the two must change together.
 */
namespace Client.App;

/// <summary>The app's small integer constants: host event numbers 910 to 944 (without 934 and 935) and a few more.</summary>
public static class CodeConstants
{
    public const int Code91 = 91;
    public const int Code92 = 92;
    public const int Code93 = 93;
    public const int Code94 = 94;
    public const int Code95 = 95;
    public const int Code96 = 96;
    public const int Code97 = 97;
    public const int Code98 = 98;
    public const int Code99 = 99;
    public const int Code910 = 910;
    public const int Code911 = 911;
    public const int Code912 = 912;
    public const int Code913 = 913;
    public const int Code914 = 914;
    public const int Code915 = 915;
    public const int Code916 = 916;
    public const int Code917 = 917;
    public const int Code918 = 918;
    public const int Code919 = 919;
    public const int Code920 = 920;
    public const int Code921 = 921;
    public const int Code922 = 922;
    public const int Code923 = 923;
    public const int Code924 = 924;
    public const int Code925 = 925;
    public const int Code926 = 926;
    public const int Code927 = 927;
    public const int Code928 = 928;
    public const int Code929 = 929;
    public const int Code930 = 930;
    public const int Code931 = 931;
    public const int Code932 = 932;
    public const int Code933 = 933;
    /// <summary>
    /// The run jumps here from 933 to 936, so counting from 910 to 944 would meet two numbers
    /// without a constant; walk All instead.
    /// </summary>
    public const int Code936 = 936;
    public const int Code937 = 937;
    public const int Code938 = 938;
    public const int Code939 = 939;
    public const int Code940 = 940;
    public const int Code941 = 941;
    public const int Code942 = 942;
    public const int Code943 = 943;
    public const int Code944 = 944;
    public const int Code2001 = 2001;
    public const int Code2333 = 2333;

    /// <summary>Every value of the set, in increasing order.</summary>
    public static readonly IReadOnlyList<int> All = [Code91, Code92, Code93, Code94, Code95, Code96, Code97, Code98, Code99, Code910, Code911, Code912, Code913, Code914, Code915, Code916, Code917, Code918, Code919, Code920, Code921, Code922, Code923, Code924, Code925, Code926, Code927, Code928, Code929, Code930, Code931, Code932, Code933, Code936, Code937, Code938, Code939, Code940, Code941, Code942, Code943, Code944, Code2001, Code2333];
}
