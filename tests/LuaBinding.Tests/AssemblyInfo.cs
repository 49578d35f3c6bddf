using LuaBinding;
using LuaBinding.Tests;

[assembly: LuaConverters(typeof(TestValues))]
[assembly: CollectionBehavior(DisableTestParallelization = true)]
