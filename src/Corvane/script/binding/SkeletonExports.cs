using Corvane.Runtimes.Skeleton;
using Corvane.Scripting;

// The skeleton package's bone follower as scripts reach it: Skeleton.BoneFollower.
[assembly: ScriptExport(typeof(BoneFollower), "Skeleton", Order = Corvane.ScriptOrder.Skeleton)]
